using System.Numerics;

namespace Pelloro;

/// <summary>
/// The hinged door family: a board on a 2D body turning about a 2D hinge. Doors are recorded by their angle,
/// frozen through their 2D body, and a bomb throws a door by its ends rather than pushing the obstacle.
/// </summary>
public class TrapDoorScript : ObstacleScript
{
    /// <summary>Turns smaller than this (degrees) since the last entry are not recorded.</summary>
    private const float TurnThreshold = 0.1f;

    /// <summary>Doors are thrown three times as hard as other obstacles.</summary>
    protected const float DoorFactor = 3f;

    /// <summary>The moving child that carries the 2D body and hinge.</summary>
    public SceneObject? door;

    public float lastRotation;

    /// <summary>How many times the door's own weight its spring holds shut: a ball on the door outweighs it.</summary>
    private const float SpringMargin = 1.2f;

    protected Rigidbody2D? DoorBody => door ? door!.GetComponent<Rigidbody2D>() : null;

    protected float DoorAngle => door!.Transform.EulerAngles.Z;

    /// <summary>
    /// The template sets a door's hinge for a door whose free end points right. A door pointing left turns the
    /// other way to open and to close, so its limits and its spring are mirrored; the spring is sized by the
    /// door's weight on its lever, which the level build has just stretched to the record's length.
    /// </summary>
    protected override void OnStart()
    {
        if (!door || door!.GetComponent<HingeJoint2D>() is not { } hinge)
            return;
        if (door.Transform.Right.X < -0.001f)
        {
            hinge.Limits = new JointAngleLimits2D(-hinge.Limits.Max, -hinge.Limits.Min);
            hinge.Motor = hinge.Motor with { MotorSpeed = -hinge.Motor.MotorSpeed };
        }
        if (hinge.UseMotor && DoorBody is { } body)
        {
            float lever = DoorLength * MathF.Abs(hinge.Anchor.X);
            hinge.Motor = hinge.Motor with { MaxMotorTorque = SpringMargin * body.Mass * Physics2D.Gravity.Length() * lever };
        }
    }

    /// <summary>
    /// Freezes the door. A door's body lives in the 2D world, so that is the body frozen: otherwise the door
    /// would keep swinging while the rest of the level stands still.
    /// </summary>
    public override void Pause()
    {
        if (DoorBody is not { } body)
            return;
        if (paused)
        {
            Log.Info("already paused");
            return;
        }
        savedVelocity = new Vector3(body.Velocity, 0);
        savedAngularVelocity = new Vector3(0, 0, body.AngularVelocity);
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0;
        body.IsKinematic = true;
        paused = true;
    }

    public override void Resume()
    {
        if (DoorBody is not { } body || !paused)
            return;
        body.IsKinematic = false;
        body.Velocity = new Vector2(savedVelocity.X, savedVelocity.Y);
        body.AngularVelocity = savedAngularVelocity.Z;
        body.WakeUp();
        paused = false;
    }

    public override void RecordChanges(SolutionPlaybackFrame frame)
    {
        if (!door || MathF.Abs(lastRotation - DoorAngle) < TurnThreshold)
            return;
        var position = RecordedPosition;
        frame.pList.Add(new SolutionPlayback(PlaybackItem.obstacle, index, position, door!.Transform.EulerAngles, PlaybackAction.Default));
        lastPos = position;
        lastRotation = DoorAngle;
    }

    public override void Playback(SolutionPlayback playback)
    {
        if (playback.item != PlaybackItem.obstacle || playback.i != index || !door)
            return;
        PlacedByPlayback.Position = playback.ToVector3();
        door!.Transform.EulerAngles = playback.ToEulerAngle();
    }

    /// <summary>The position an entry carries: the obstacle's own (the door turns about a fixed point).</summary>
    protected virtual Vector3 RecordedPosition => Transform.Position;

    /// <summary>The transform a played entry's position goes to.</summary>
    protected virtual Transform PlacedByPlayback => Transform;

    /// <summary>Throws the door's free end away from the bomb; the hinge end stays where it is.</summary>
    public new virtual void BombDidExplode(BombScript bomb)
    {
        Log.Info("here");
        var hinge = new Vector3(obstacle.pos, Transform.Position.Z);
        var d = hinge - bomb.Transform.Position;
        float s = bomb.scale;
        if (DoorBody is not { } body)
            return;
        Log.Info("here");
        var freeEnd = hinge + door!.Transform.Right * door.Transform.LocalScale.X;
        var force = Push(d, s);
        body.AddForceAtPosition(new Vector2(force.X, force.Y), new Vector2(freeEnd.X, freeEnd.Y), ForceMode2D.Impulse);
    }

    /// <summary>A bomb's push on a door's point at offset <paramref name="d"/> from the bomb.</summary>
    protected static Vector3 Push(Vector3 d, float s) => BombPush.Force(d, s, DoorFactor);

    /// <summary>The door's length along its right direction: the door itself is stretched to it.</summary>
    protected internal virtual float DoorLength => door!.Transform.LocalScale.X;

    /// <summary>Pushes both ends of the door, the nearer one harder, which turns the door away from the bomb.</summary>
    protected void PushBothEnds(BombScript bomb)
    {
        if (DoorBody is not { } body)
            return;
        var h = door!.Transform.Right * DoorLength * 0.5f;
        var centre = door.Transform.Position;
        foreach (var end in (ReadOnlySpan<Vector3>)[centre + h, centre - h])
        {
            var force = Push(end - bomb.Transform.Position, bomb.scale);
            body.AddForceAtPosition(new Vector2(force.X, force.Y), new Vector2(end.X, end.Y), ForceMode2D.Impulse);
        }
    }
}
