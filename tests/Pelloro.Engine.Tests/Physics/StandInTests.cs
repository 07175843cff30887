/*
 * Checks that 3D balls and objects moved by the 2D world act on one another in both directions.
 * Such an object carries a Rigidbody2D and colliders of both kinds, so the 2D world moves it while
 * 3D bodies can touch it. Resting depth and seesaw motion are compared with all-3D counterparts
 * instead of fixed numbers. The other tests send a kick, rays, overlaps and a trigger from the 2D
 * side to a 3D ball.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Pelloro.Engine.Tests;

using Physics = Pelloro.Engine.Physics.Physics;

/// <summary>3D bodies meeting bodies of the 2D world through their stand-ins.</summary>
public sealed class StandInTests(ITestOutputHelper output) : HostTest
{
    /// <summary>
    /// Both boxes get the same size in the plane, so the 2D and 3D worlds agree on where the
    /// surface is. The joint is given no other body or anchor, so the door turns about its own
    /// position. Null limits leave it free to swing.
    /// </summary>
    private static Rigidbody2D Door2D(Vector3 hinge, Vector2 size, float mass, JointAngleLimits2D? limits)
    {
        var door = new SceneObject("Door");
        door.Transform.Position = hinge;
        var body = door.AddComponent<Rigidbody2D>();
        body.Mass = mass;
        door.AddComponent<BoxCollider2D>().Size = size;
        door.AddComponent<BoxCollider>().Size = new Vector3(size, 1f);
        var joint = door.AddComponent<HingeJoint2D>();
        if (limits is { } l)
        {
            joint.Limits = l;
            joint.UseLimits = true;
        }
        return body;
    }

    /// <summary>
    /// The 3D counterpart of Door2D: the constraints and the z axis of the hinge leave it the same
    /// single freedom, a turn in the plane.
    /// </summary>
    private static Rigidbody Door3D(Vector3 hinge, Vector2 size, float mass)
    {
        var door = Fixture.Crate("Door", hinge, new Vector3(size, 1f), mass);
        door.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        door.SceneObject.AddComponent<HingeJoint>().Axis = Vector3.UnitZ;
        return door;
    }

    /// <summary>
    /// Door and board have equal thickness, and each ball starts 1.2 to the right of its surface's
    /// centre, so their depths compare directly. The limits of half a degree hold the door nearly
    /// level.
    /// </summary>
    [Fact]
    public void BallRestsOnADoorDrivenByThe2DWorldAsDeepAsOnAFixedBoard()
    {
        var door = Door2D(new Vector3(0, 0, 4), new Vector2(4, 0.2f), 2f, new JointAngleLimits2D(-0.5f, 0.5f));
        var onDoor = Fixture.Ball("Ball", new Vector3(1.2f, 1.65f, 4), radius: 0.25f);
        var board = Fixture.StaticBox("Board", new Vector3(10, 0, 4), new Vector3(4, 0.2f, 1));
        var onBoard = Fixture.Ball("Ball", new Vector3(11.2f, 1.65f, 4), radius: 0.25f);
        var deepestOnDoor = 0f;
        var deepestOnBoard = 0f;
        for (var step = 0; step < 240; step++)
        {
            Host.Step();
            // The ball lands after about half a second. Skipping 90 steps leaves the impact out,
            // so that resting depth is what gets measured.
            if (step < 90)
                continue;
            // Starting from 0 and taking the minimum means a ball above the surface counts as 0
            // and sinking counts as negative.
            deepestOnDoor = MathF.Min(deepestOnDoor, Gap(onDoor, door.Transform));
            deepestOnBoard = MathF.Min(deepestOnBoard, Gap(onBoard, board.Transform));
        }
        output.WriteLine($"deepest on the door {deepestOnDoor}, on a fixed board {deepestOnBoard}, door angle {door.Rotation}");
        Assert.True(deepestOnDoor > deepestOnBoard - 0.001f, $"ball sank {deepestOnDoor} into the door");
        Assert.InRange(onDoor.Transform.Position.X, 0f, 2f);
        Assert.InRange(door.Rotation, -0.6f, 0.6f);
    }

    /// <summary>
    /// Distance between ball and surface along the surface's own up direction, so it holds for a
    /// tilted door too. It takes off half the thickness, 0.1, and the radius, 0.25: a centre 0.34
    /// above the middle gives -0.01, a sinking of 0.01.
    /// </summary>
    private static float Gap(Rigidbody ball, Transform surface)
    {
        var up = Vector3.Transform(Vector3.UnitY, surface.Rotation);
        return Vector3.Dot(ball.Transform.Position - surface.Position, up) - 0.1f - 0.25f;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void SeesawDrivenByThe2DWorldAnswersALandingBallLikeAnAll3DSeesaw(float plankMass)
    {
        // The 2D-driven run uses the host of the test. The 3D run gets a fresh one, which
        // DropOnSeesaw picks up through GameHost.Current, so the two scenes do not meet.
        var (spin2D, angle2D) = DropOnSeesaw(is2D: true, plankMass);
        using (new GameHost())
        {
            var (spin3D, angle3D) = DropOnSeesaw(is2D: false, plankMass);
            output.WriteLine($"2D-driven: spin {spin2D:F3} rad/s, angle after 1 s {angle2D:F1}°; all 3D: {spin3D:F3}, {angle3D:F1}°");
            // The ball lands on the right and turns the plank clockwise, so both values are
            // negative and the larger factor gives the lower bound: for -2 the range is -2.2 to
            // -1.8.
            Assert.InRange(spin2D, spin3D * 1.1f, spin3D * 0.9f);
            // Over a second the ball rolls along the turning plank, and the 2D door is handed only what the ball
            // presses with, not the 3D world's corrections of its sinking in; so the turn is held to 15%.
            Assert.InRange(angle2D, angle3D * 1.15f, angle3D * 0.85f);
        }
    }

    /// <summary>
    /// Runs one second of the same drop on either kind of plank and returns the spin in radians per
    /// second shortly after landing and the final angle in degrees. The two delegates hide the
    /// differing units and types from the loop.
    /// </summary>
    private (float Spin, float Angle) DropOnSeesaw(bool is2D, float plankMass)
    {
        var host = GameHost.Current!;
        Func<float> spin, angle;
        if (is2D)
        {
            var door = Door2D(new Vector3(0, 0, 4), new Vector2(4, 0.2f), plankMass, null);
            // A Rigidbody2D gives its spin in degrees per second, a Rigidbody in radians.
            spin = () => door.AngularVelocity * GameMath.Deg2Rad;
            angle = () => door.Rotation;
        }
        else
        {
            var door = Door3D(new Vector3(0, 0, 4), new Vector2(4, 0.2f), plankMass);
            spin = () => door.AngularVelocity.Z;
            angle = () => AetherlessAngle(door.Transform.Rotation);
        }
        var ball = Fixture.Ball("Ball", new Vector3(1.2f, 1.65f, 4), radius: 0.25f);
        ball.Mass = 1f;
        var landed = -1;
        var spinAfterLanding = 0f;
        for (var step = 1; step <= 60; step++)
        {
            host.Step();
            // The plank is balanced and still until the ball hits it, so its first noticeable spin
            // marks the landing.
            if (landed < 0 && MathF.Abs(spin()) > 0.01f)
                landed = step;
            // Three steps later the impact has been passed on. Without a landing by step 57 the
            // returned spin stays 0.
            if (landed > 0 && step == landed + 3)
                spinAfterLanding = spin();
        }
        return (spinAfterLanding, angle());
    }

    /// <summary>
    /// Angle about z in degrees, from where the rotation sends the x axis: a quarter turn sends it
    /// to (0, 1), and Atan2 gives 90. The result lies between -180 and 180.
    /// </summary>
    private static float AetherlessAngle(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X) * GameMath.Rad2Deg;
    }

    [Fact]
    public void AKickGivenToA3DBallThroughIts2DContactReachesTheBall()
    {
        var pad = new SceneObject("Pad") { Layer = 11 };
        pad.Transform.Position = new Vector3(0, 0, 4);
        var padBody = pad.AddComponent<Rigidbody2D>();
        padBody.IsKinematic = true;
        pad.AddComponent<BoxCollider2D>().Size = new Vector2(3, 0.4f);
        pad.AddComponent<BoxCollider>().Size = new Vector3(3, 0.4f, 1);
        pad.AddComponent<Kicker>();
        var ball = Fixture.Ball("Ball", new Vector3(0, 1.5f, 4), radius: 0.25f, layer: 9);
        var highest = 0f;
        for (var i = 0; i < 120; i++)
        {
            Host.Step();
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }
        // The ball starts at 1.5, so falling and settling alone could not take it past 5.
        Assert.True(highest > 5f, $"ball rose only to {highest}");
    }

    [Fact]
    public void RaysAndOverlapsOfThe2DWorldSee3DBodies()
    {
        var crate = new SceneObject("Crate2D");
        // This object has no collider, so it cannot be what the ray finds.
        crate.AddComponent<Rigidbody2D>().IsKinematic = true;
        var ball = Fixture.Ball("Ball", new Vector3(3, 0, 4), radius: 0.5f, layer: 9);
        Host.Step();
        var hit = Physics2D.Raycast(new Vector2(0, 0), Vector2.UnitX, 10f, 1 << 9);
        Assert.True(hit);
        Assert.Equal("Ball", hit.Collider!.Name);
        // The near side of the ball is at 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, hit.Distance, 2);
        // The hit names a 2D body, but its scene object is the one holding the 3D ball.
        Assert.Same(ball, hit.Rigidbody!.SceneObject.GetComponent<Rigidbody>());
        // A zero direction tests the point itself, which lies about 0.14 from the ball's centre.
        Assert.Equal("Ball", Physics2D.Raycast(new Vector2(3.1f, 0.1f), Vector2.Zero, 0f, 1 << 9).Collider!.Name);
        // The circle reaches left to 3.4 and the ball right to 3.5, so they overlap by 0.1. The
        // same circle with a mask for layer 11 must leave out the ball on layer 9.
        Assert.Equal(["Ball"], Physics2D.OverlapCircleAll(new Vector2(3.8f, 0), 0.4f).Select(c => c.Name));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(3.8f, 0), 0.4f, 1 << 11));
    }

    /// <summary>
    /// The gate has no Rigidbody2D. In one second the ball falls nearly 5, from 4 to well below the
    /// zone's lower edge at 1.75, so one enter and one exit are due.
    /// </summary>
    [Fact]
    public void AStatic2DTriggerReportsA3DBallPassingThrough()
    {
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0, 2, 4);
        var zone = gate.AddComponent<BoxCollider2D>();
        zone.Size = new Vector2(3, 0.5f);
        zone.IsTrigger = true;
        var log = gate.AddComponent<ContactRecorder>();
        Fixture.Ball("Ball", new Vector3(0, 4, 4), radius: 0.25f);
        Host.Steps(60);
        Assert.Equal(1, log.Count("trigger-enter2d:Ball"));
        Assert.Equal(1, log.Count("trigger-exit2d:Ball"));
    }

    /// <summary>Kicks what touches it along its up direction, as a bumper pad does.</summary>
    private sealed class Kicker : Component, IContactHandler2D
    {
        /// <summary>
        /// A touching collider without a body is passed over by the null check. The impulse points
        /// up the world's y axis and is applied at the first contact point.
        /// </summary>
        public void OnContactEnter2D(Contact2D contact) =>
            contact.Rigidbody?.AddForceAtPosition(new Vector2(0, 10), contact.GetContact(0).Point, ForceMode2D.Impulse);
    }
}
