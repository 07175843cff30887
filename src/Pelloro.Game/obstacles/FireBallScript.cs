using System.Numerics;

namespace Pelloro;

/// <summary>
/// A glowing iron ball. Besides its glow it notices when it comes to rest on a basket's cup and tells the game core;
/// a player's ball (<see cref="playerBall"/>) only glows.
/// </summary>
public class FireBallScript : Behaviour
{
    /// <summary>Slower than this the ball is at rest.</summary>
    public const float RestSpeed = 0.02f;

    /// <summary>How close to a cup's resting point counts as in it.</summary>
    public const float CupDistance = 0.15f;

    /// <summary>The resting point of a ball in a cup, above the basket's position.</summary>
    public const float CupHeight = 0.67f;

    public bool inBasket;
    public Rigidbody? rigidBody;
    public bool moving;
    public Renderer? renderer;
    public bool playerBall;

    private FireGlow _glow;

    public float glowAngle => _glow.angle;

    protected override void OnStart()
    {
        _glow.Start();
        rigidBody = GetComponent<Rigidbody>();
    }

    protected override void OnFrame() => _glow.Step(renderer);

    protected override void OnPhysicsStep()
    {
        if (playerBall || !rigidBody)
            return;
        float speed = rigidBody!.Velocity.Length();
        if (speed > RestSpeed && !moving)
        {
            moving = true;
            return;
        }
        if (!(speed < RestSpeed && moving))
            return;
        moving = false;
        if (inBasket || GameManager.instance?.levelData is not { } level)
            return;
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        foreach (var item in level.ballItems)
        {
            if (Vector2.Distance(here, new Vector2(item.basketPos.X, item.basketPos.Y + CupHeight)) >= CupDistance)
                continue;
            inBasket = true;
            Log.Info("iron ball lands in cup");
            item.isFull = true;
            GameManager.instance.IronBallEnteredCup();
        }
    }
}
