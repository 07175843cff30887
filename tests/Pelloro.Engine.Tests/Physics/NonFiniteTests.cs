using System.Numerics;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Tests;

/// <summary>
/// A ball held by a fixed joint to a bob that swings on a ball socket from a pinned anchor, as a rope's end bone holds
/// its load: no non-finite number given to one body of it reaches the physics world, and one that comes out of a
/// step all the same leaves the pendulum swinging from the next step on, not frozen where it was put back.
/// </summary>
public sealed class NonFiniteTests : HostTest
{
    public enum Given
    {
        AVelocity,
        AnAngularVelocity,
        AForce,
        ATorque,
        APlace,
        ATurn,
        AMove,
    }

    [Theory]
    [InlineData(Given.AVelocity, float.NaN)]
    [InlineData(Given.AVelocity, float.PositiveInfinity)]
    [InlineData(Given.AnAngularVelocity, float.NaN)]
    [InlineData(Given.AForce, float.NegativeInfinity)]
    [InlineData(Given.ATorque, float.NaN)]
    [InlineData(Given.APlace, float.NaN)]
    [InlineData(Given.APlace, float.PositiveInfinity)]
    [InlineData(Given.ATurn, float.NaN)]
    [InlineData(Given.AMove, float.NaN)]
    public void ANonFiniteNumberGivenToAJoinedBodyIsRefusedAndThePendulumSwingsOn(Given given, float number)
    {
        var (bob, ball) = Pendulum();
        Host.Steps(10);
        var before = ball.Transform.Position;
        var odd = new Vector3(number, 1, 0);
        switch (given)
        {
            case Given.AVelocity: ball.Velocity = odd; break;
            case Given.AnAngularVelocity: ball.AngularVelocity = odd; break;
            case Given.AForce: ball.AddForce(odd, ForceMode.Impulse); break;
            case Given.ATorque: ball.AddTorque(odd, ForceMode.Impulse); break;
            case Given.APlace: ball.Transform.Position = odd; break;
            case Given.ATurn: ball.Transform.Rotation = new Quaternion(number, 0, 0, 1); break;
            default: ball.MovePosition(odd); break;
        }
        Host.Steps(30);

        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("came out of a step", StringComparison.Ordinal));
        Assert.All(new[] { bob, ball }, b => Assert.True(Finite(b.Transform.Position) && Finite(b.Velocity), $"{b.Name} at {b.Transform.Position}"));
        Assert.True(ball.Transform.Position.Y < before.Y - 0.1f, $"the ball hung still at {ball.Transform.Position} (from {before})");
    }

    // The library's friction can still give a body NaN in a step: put back at rest, it leaves the step with its
    // joints made afresh, so neither it nor the bob it is joined to is put back again in the steps that follow.
    [Fact]
    public void ABodyPutBackFromANonFiniteStepSwingsOnWithItsJoints()
    {
        var (bob, ball) = Pendulum();
        Host.Steps(10);
        ball.Body!.Jitter.Velocity = new JVector(float.NaN, 0, 0);
        Host.Steps(1);
        var putBack = ball.Transform.Position;
        Assert.Single(Log.Lines, l => l.Text.Contains("Ball came out of a step with a non-finite motion", StringComparison.Ordinal));

        Host.Steps(30);

        Assert.All(new[] { bob, ball }, b => Assert.True(Finite(b.Transform.Position) && Finite(b.Velocity), $"{b.Name} at {b.Transform.Position}"));
        Assert.True(ball.Transform.Position.Y < putBack.Y - 0.1f, $"the ball hung still at {ball.Transform.Position} (put back at {putBack})");
        Assert.True(Vector3.Distance(ball.Transform.Position, bob.Transform.Position) < 2.1f, "the ball came away from the bob");
    }

    /// <summary>A bob on a ball socket 2 from a pinned anchor, level with it, and a ball fixed 2 beyond the bob.</summary>
    private static (Rigidbody Bob, Rigidbody Ball) Pendulum()
    {
        var anchor = Fixture.Crate("Anchor", new Vector3(0, 5, 4), new Vector3(0.2f, 0.2f, 0.2f));
        anchor.IsKinematic = true;
        var bob = Fixture.Crate("Bob", new Vector3(2, 5, 4), new Vector3(0.3f, 0.3f, 0.3f), 0.1f);
        var socket = bob.SceneObject.AddComponent<ConfigurableJoint>();
        socket.ConnectedBody = anchor;
        socket.AutoConfigureConnectedAnchor = false;
        socket.Anchor = new Vector3(-1, 0, 0);
        socket.ConnectedAnchor = new Vector3(1, 0, 0);
        socket.XMotion = socket.YMotion = socket.ZMotion = ConfigurableJointMotion.Locked;
        var ball = Fixture.Ball("Ball", new Vector3(4, 5, 4));
        ball.SceneObject.AddComponent<FixedJoint>().ConnectedBody = bob;
        return (bob, ball);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
