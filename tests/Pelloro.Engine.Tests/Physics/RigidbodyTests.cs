/*
 * Checks 3D bodies one behaviour at a time: rolling, the four force modes, drag, mass, kinematic
 * moves, teleports and centre of mass. A test builds its scene through Fixture, advances the Host
 * that HostTest supplies, and reads the pose and velocity the step left behind. The expected
 * numbers rest on 60 steps to the second. Settings made between steps are judged after the next
 * step, while Pusher covers a force given from inside one.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

public sealed class RigidbodyTests : HostTest
{
    /// <summary>
    /// The ramp falls towards positive x and the ball starts a little above its upper half. With
    /// tilt frozen the rotation must stay exactly about z. With depth alone frozen, contact solving
    /// may leave a trace of tilt, so 2e-3 is allowed.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY, 0f)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 2e-3f)]
    public void BallOnARampRollsDownAndStaysOnTheBoardPlaneWithoutTilt(RigidbodyConstraints constraints, float allowedTilt)
    {
        Fixture.StaticBox("Ramp", new Vector3(0, 0, 4), new Vector3(12, 0.5f, 4), angleZ: -20f);
        var ball = Fixture.Ball("Ball", new Vector3(-4, 2.6f, 4), constraints: constraints);
        var maxDepthError = 0f;
        var maxTilt = 0f;
        for (var i = 0; i < 120; i++)
        {
            Host.Step();
            // The largest error over the whole run is kept, so a drift that later corrects itself
            // still fails. Depth is compared with exactly 0 below.
            maxDepthError = MathF.Max(maxDepthError, MathF.Abs(ball.Transform.Position.Z - 4f));
            var r = ball.Transform.Rotation;
            // A turn purely about z has zero X and Y quaternion parts, so either one being nonzero
            // measures tilt out of the board plane.
            maxTilt = MathF.Max(maxTilt, MathF.Max(MathF.Abs(r.X), MathF.Abs(r.Y)));
        }
        Assert.True(ball.Transform.Position.X > -1f, $"rolled to x {ball.Transform.Position.X}");
        Assert.True(ball.Velocity.X > 1f);
        // Rolling towards positive x on top of a surface is clockwise, hence a negative spin about
        // z.
        Assert.True(ball.AngularVelocity.Z < -1f, "rolls, not slides");
        Assert.Equal(0f, maxDepthError);
        Assert.True(maxTilt <= allowedTilt, $"tilt {maxTilt}");
    }

    /// <summary>
    /// A push of 4 on a mass of 2 gives 4 / 2 / 60 for Force, 4 / 60 for Acceleration, 4 / 2 for
    /// Impulse and 4 for VelocityChange. Mass counts in the first and third, step length in the
    /// first two.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f / 60f)]
    [InlineData(ForceMode.Acceleration, 4f / 60f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void AForceGivenInAStepHandlerActsInTheStepThatFollows(ForceMode mode, float expectedSpeed)
    {
        var body = Fixture.Crate("Crate", new Vector3(0, 10, 4), Vector3.One, mass: 2f);
        body.UseGravity = false;
        var pusher = body.SceneObject.AddComponent<Pusher>();
        pusher.Mode = mode;
        Host.Step();
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // Pusher does not push again, so an unchanged speed shows that the force was used up by
        // one step.
        Host.Step();
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void ForceAtAPointOffTheCentreAlsoTurnsTheBody()
    {
        var body = Fixture.Crate("Crate", new Vector3(0, 10, 4), Vector3.One);
        body.UseGravity = false;
        // The lever of 0.5 along x and the upward impulse of 1 give an angular impulse of 0.5
        // about positive z, while the linear speed stays what a central push would give.
        body.AddForceAtPosition(new Vector3(0, 1, 0), body.WorldCenterOfMass + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Host.Step();
        Assert.Equal(1f, body.Velocity.Y, 4);
        Assert.True(body.AngularVelocity.Z > 0.5f);
    }

    /// <summary>
    /// Drag 1 leaves 10 / e = 3.6788 after one second. Taking off a sixtieth at each step would
    /// give about 3.65, outside the two decimals compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 3.6788f)]
    public void DragIsPerSecondAndABodyWithoutDragKeepsItsSpeed(float drag, float speedAfterOneSecond)
    {
        var body = Fixture.Crate("Crate", new Vector3(0, 10, 4), Vector3.One);
        body.UseGravity = false;
        body.Drag = drag;
        body.Velocity = new Vector3(10, 0, 0);
        Host.Steps(60);
        Assert.Equal(speedAfterOneSecond, body.Velocity.X, 2);
    }

    /// <summary>
    /// A massless body must still fall with finite numbers. A refused mass leaves the former value,
    /// here 0, and logs an error instead of throwing.
    /// </summary>
    [Fact]
    public void MassZeroIsAcceptedAndANegativeMassIsRefusedWithAnError()
    {
        var body = Fixture.Crate("Bone", new Vector3(0, 10, 4), Vector3.One);
        body.Mass = 0f;
        Host.Steps(10);
        Assert.True(float.IsFinite(body.Transform.Position.Y) && body.Transform.Position.Y < 10f);
        body.Mass = -1f;
        Assert.Equal(0f, body.Mass);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("mass -1"));
    }

    [Fact]
    public void KinematicBodyMovedByPositionTravelsOverOneStepAndStays()
    {
        var body = Fixture.Crate("Platform", new Vector3(0, 0, 4), Vector3.One);
        body.IsKinematic = true;
        body.MovePosition(new Vector3(1, 0, 4));
        Host.Step();
        Assert.Equal(new Vector3(1, 0, 4), body.Transform.Position);
        // Further steps show that the speed used to reach the target does not carry the body past
        // it.
        Host.Steps(5);
        Assert.Equal(new Vector3(1, 0, 4), body.Transform.Position);
    }

    [Fact]
    public void WritingTheTransformTeleportsTheBodyAndTheWorldWritesPosesBack()
    {
        var body = Fixture.Crate("Crate", new Vector3(0, 10, 4), Vector3.One);
        Host.Steps(10);
        Assert.True(body.Transform.Position.Y < 10f);
        body.Transform.Position = new Vector3(5, 20, 4);
        // The ten steps of falling left a speed. Kept, it would move the body about 0.03 in the
        // next step and miss the range, which leaves room for one step of gravity from rest, about
        // 0.003.
        body.Velocity = Vector3.Zero;
        Host.Step();
        Assert.Equal(5f, body.Transform.Position.X, 4);
        Assert.InRange(body.Transform.Position.Y, 19.99f, 20f);
    }

    /// <summary>
    /// The root has no collider of its own, so the centre lies at the child's box, 2 along x.
    /// Setting it, even to zero, replaces the computed value, and the world centre then coincides
    /// with the root.
    /// </summary>
    [Fact]
    public void CentreOfMassFollowsChildCollidersUnlessSet()
    {
        var root = new SceneObject("Hammer");
        root.Transform.Position = new Vector3(0, 10, 4);
        var body = root.AddComponent<Rigidbody>();
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, keepWorld: false);
        head.Transform.LocalPosition = new Vector3(2, 0, 0);
        head.AddComponent<BoxCollider>();
        Host.Step();
        Assert.Equal(2f, body.CenterOfMass.X, 3);
        body.CenterOfMass = Vector3.Zero;
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
        Assert.Equal(root.Transform.Position, body.WorldCenterOfMass);
    }

    /// <summary>
    /// Pushes once from the physics step handler, which runs before the same step moves the bodies.
    /// The flag keeps later steps from adding speed.
    /// </summary>
    private sealed class Pusher : Component
    {
        public ForceMode Mode;
        private bool _done;

        protected override void OnPhysicsStep()
        {
            if (_done)
                return;
            _done = true;
            GetComponent<Rigidbody>()!.AddForce(new Vector3(4, 0, 0), Mode);
        }
    }
}
