using System.Numerics;

namespace Pelloro;

// The ice-cream ball: the ball is the scoop, in the ball's colour, and drips blobs of it wherever it touches
// something; on top sits a swirl of whipped cream with a cherry that turns with only a quarter of the ball's rolling.
public static partial class SkinTemplates
{
    /// <summary>How far the scoop's touching volume reaches beyond the ball: a resting ball keeps touching its ground.</summary>
    public const float ScoopReach = 1.1f;

    public const string IceCreamDropPath = "IceCreamDrop";

    private static readonly Color WhippedCream = new(1f, 0.97f, 0.9f);

    private static void BuildScoop(SceneObject root, Transform rotate, BallScript ball, Rigidbody body, float radius, SkinParts parts)
    {
        // A child of the ball, not of its look: a mini ball that borrows the look must not take the volume along.
        var volume = Child(root.Transform, "Scoop");
        var trigger = volume.SceneObject.AddComponent<SphereCollider>();
        trigger.Radius = radius * ScoopReach;
        trigger.IsTrigger = true;
        // It burns away with the ball: a burnt ball drips no more.
        volume.SceneObject.AddComponent<FlamablePartScript>();

        var scoop = root.AddComponent<IceCreamScript>();
        scoop.dropPrefab = Templates.Load(IceCreamDropPath)?.GetComponent<IceCreamDropScript>();
        if (scoop.dropPrefab is null)
            Log.Warning("\"" + BallPrefix + Skin.IceCream + "\" finds no \"" + IceCreamDropPath + "\" template: the scoop will not drip");
        scoop.rotateObject = rotate;
        scoop.thisRigidbody = body;
        scoop.thisRenderer = ball.renderer;

        var turner = Child(rotate, "Scoop top");
        var turn = turner.SceneObject.AddComponent<IceCreamRotation>();
        turn.ball = root.Transform;
        // The turn follows the angle of the ball's up axis from the x axis: an upright ball stands at 90 degrees.
        var top = Child(turner, "Cream");
        top.LocalEulerAngles = new Vector3(0, 0, -turn.factor * 90);
        parts
            .At(top, SkinMeshes.Sphere, WhippedCream, new Vector3(0, 0.41f, -0.02f), new Vector3(0.62f, 0.24f, 0.62f))
            .At(top, SkinMeshes.Sphere, WhippedCream, new Vector3(0, 0.52f, -0.02f), new Vector3(0.44f, 0.2f, 0.44f))
            .At(top, SkinMeshes.Cone, WhippedCream, new Vector3(0, 0.57f, -0.02f), new Vector3(0.3f, 0.2f, 0.3f), new Vector3(0, 25, 0))
            .At(top, SkinMeshes.Sphere, Cherry, new Vector3(0, 0.74f, -0.04f), new Vector3(0.16f, 0.16f, 0.16f))
            .At(top, SkinMeshes.Cylinder, Stem, new Vector3(0.02f, 0.8f, -0.04f), new Vector3(0.015f, 0.12f, 0.015f), new Vector3(0, 0, -20));
    }
}
