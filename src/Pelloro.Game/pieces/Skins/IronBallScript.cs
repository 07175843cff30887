/*
 * Watches the body's speed each physics step and, when the ball comes to rest after moving, marks
 * a basket item full if its cup is within reach, after which inBasket ends the search.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>An iron ball notices when it comes to rest in a basket's cup and marks that basket full.</summary>
public sealed class IronBallScript : Behaviour
{
    private const float RestSpeed = 0.02f;
    private const float CupHeight = 0.67f;
    private const float CupReach = 0.15f;

    public Rigidbody? rigidBody;
    public bool moving;
    public bool inBasket;

    protected override void OnStart() => rigidBody = GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (rigidBody is null)
            return;
        float speed = rigidBody.Velocity.Length();
        if (speed > RestSpeed && !moving)
        {
            moving = true;
            return;
        }
        // At exactly 0.02 neither branch acts, and a ball that has stayed at rest is not tested
        // again until it has moved.
        if (speed >= RestSpeed || !moving)
            return;
        moving = false;
        if (inBasket || GameManager.instance?.levelData is not { } level)
            return;
        var position = new Vector2(Transform.Position.X, Transform.Position.Y);
        foreach (var item in level.ballItems)
        {
            // For a basketPos of (2, 1) the cup point is (2, 1.67): a ball at (2.1, 1.67) counts,
            // one at (2.2, 1.67) does not.
            if (Vector2.Distance(position, item.basketPos + new Vector2(0, CupHeight)) >= CupReach)
                continue;
            inBasket = true;
            Log.Info("iron ball lands in cup");
            item.isFull = true;
            GameManager.instance.IronBallEnteredCup();
        }
    }
}
