using System.Numerics;

namespace Pelloro;

/// <summary>
/// The funnel around a basket: bends a fast ball of the basket's colour (and any fast mini ball) back
/// towards a point above the cup when it is about to fly past, and pushes loose obstacles and ice-cream
/// drops out of the basket's way. Continuous forces only, every physics step for each collider inside.
/// </summary>
public sealed class BasketForceScript : Behaviour, ITriggerHandler
{
    public const float repellForce = 5;
    public const float ballForce = 5;
    public const float zforce = 10;

    private const float SpeedThreshold = 4;
    private const float LookAhead = 0.2f;
    private const float PullFactor = 20;
    private const float DistanceFloor = 4;
    private const float HeightLimit = 3.1f;
    private const float NearLimit = 2;
    private const float PushRadius = 3.5f;

    public BasketScript? basketScript;

    public void OnTriggerStay(Collider other)
    {
        var target = other.SceneObject;
        var body = target.GetComponent<Rigidbody>();
        if (target.GetComponent<MiniBallScript>() is { } mini && body is not null && body.Velocity.Length() > SpeedThreshold)
        {
            if (mini.thisRigidbody is { } miniBody)
                Pull(miniBody, target.Transform.Position, body.Velocity);
        }
        else if (target.GetComponent<ObstacleScript>() is not null && body is not null)
            Push(body);

        if (target.GetComponent<IceCreamDropScript>() is { thisRigidbody: { } drop } && drop)
            Push(drop);

        if (basketScript is null || basketScript.ballInCup)
            return;
        if (target.GetComponent<BallScript>() is { inBasket: false } ball && body is not null && body.Velocity.Length() > SpeedThreshold
            && ball.ballItem is { } item && basketScript.ballItem is { } own && item.ballColor == own.ballColor && ball.rigidBody is { } ballBody)
            Pull(ballBody, target.Transform.Position, body.Velocity);
    }

    /// <summary>The pull of a fast ball back towards the aim point, by how directly it moves away from it.</summary>
    public void Pull(Rigidbody body, Vector3 position, Vector3 velocity)
    {
        var ahead = position + velocity * LookAhead;
        var aim = Transform.Position + Vector3.UnitY;
        var d = aim - ahead;
        float distance = d.Length();
        if (distance == 0 || velocity == Vector3.Zero)
            return;
        var force = d / distance * (ballForce * PullFactor) / MathF.Sqrt(MathF.Max(DistanceFloor, distance));
        float k = Vector3.Dot(Vector3.Normalize(force), -Vector3.Normalize(velocity));
        if (d.Y < HeightLimit && k > 0 && distance > NearLimit)
            body.AddForce(force * k);
    }

    /// <summary>Pushes a body out of the basket's surroundings and across the board plane.</summary>
    public void Push(Rigidbody body)
    {
        var h = body.WorldCenterOfMass - Transform.Position;
        h.Y = 0;
        float distance = h.Length();
        if (distance >= PushRadius)
            return;
        if (body.Constraints != RigidbodyConstraints.None)
            body.Constraints = RigidbodyConstraints.None;
        var outward = distance > 0 ? h / distance : Vector3.Zero;
        body.AddForce(outward * repellForce + Vector3.UnitZ * (h.Z >= 0 ? 1 : -1) * zforce);
    }
}
