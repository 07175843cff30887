namespace Pelloro;

/// <summary>
/// Takes away the body of something that has burnt out, and with it every joint that held it or held on to it
/// (pegs, glue, rope and chain ends), so nothing keeps a reference to a body that is gone.
/// </summary>
internal static class BurntBodies
{
    public static void Remove(Rigidbody body)
    {
        if (!body)
            return;
        var owner = body.SceneObject;
        foreach (var joint in owner.GetComponents<Joint>())
            SceneObject.Destroy(joint);
        foreach (var root in LevelRoots(owner))
            foreach (var joint in root.GetComponentsInChildren<Joint>(true))
                if (joint.ConnectedBody == body)
                {
                    joint.ConnectedBody = null;
                    SceneObject.Destroy(joint);
                }
        if (owner.GetComponent<ObstacleScript>() is { } obstacle && obstacle.rigidBody == body)
            obstacle.rigidBody = null;
        if (owner.GetComponent<BallScript>() is { } ball && ball.rigidBody == body)
            ball.rigidBody = null;
        SceneObject.Destroy(body);
    }

    // Joints can sit anywhere in the level; without a game core, in the burnt object's own top-level tree.
    private static IEnumerable<SceneObject> LevelRoots(SceneObject owner)
    {
        if (GameManager.instance is { } game)
        {
            foreach (var parent in new[] { game.obstaclesParent, game.ballsParent, game.basketsParent })
                if (parent)
                    yield return parent!;
            yield break;
        }
        var top = owner.Transform;
        while (top.Parent is { } up)
            top = up;
        yield return top.SceneObject;
    }
}
