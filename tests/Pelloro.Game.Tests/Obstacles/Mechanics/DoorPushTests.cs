/*
 * Sends a ball against the lower arm of a hinged door and watches the door's turn and the ball's
 * speed for 240 steps. The ball first settles for 40 steps, then gets its speed or is left to the
 * slope. Measuring begins with the first step in which the door moves, and the extremes gathered
 * from there are judged after the loop.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>A ball pushing an arm of a cog or a cross below its hub, on a floor: rolled into it, or pressed against it down a slope.</summary>
public sealed class DoorPushTests(ITestOutputHelper output) : MechanicsFixture
{
    private const float ArmLength = 6;

    [Theory]
    [InlineData(ObstacleType.Cog, 0f, 7.4f, 0f)]
    [InlineData(ObstacleType.Cog, 22.5f, 7.4f, 0f)]
    [InlineData(ObstacleType.Cross, 45f, 7.4f, 0f)]
    [InlineData(ObstacleType.Cog, 0f, 0f, 12f)]
    [InlineData(ObstacleType.Cross, 45f, 0f, 12f)]
    public void APushBelowTheHubTurnsTheDoorTheWayItIsPushedAndNeverFasterThanThePush(ObstacleType type, float rotation, float speed, float slope)
    {
        Wall(0, 0, 40, -slope);
        // The hub stands at 3.8 and an arm reaches 3 from it, so its end clears the floor's top at
        // 0.5 by 0.3. A ball of radius 1.5 rolls with its centre near 2, below the hub.
        var door = Build(new Obstacle { type = type, pos = new Vector2(5, 3.8f), length = ArmLength, rotation = rotation, mass = 5 }, 2).GetComponent<TrapDoorScript>()!;
        var body = door.door!.GetComponent<Rigidbody2D>()!;
        var ball = Ball(slope > 0 ? 0 : -6, 3);
        Steps(40);
        if (speed > 0)
            ball.rigidBody!.Velocity = new Vector3(speed, 0, 0);
        float start = body.Rotation, backwards = 0, fastestDoor = 0, came = 0, fastestBall = 0;
        bool met = false;
        for (int i = 0; i < 240; i++)
        {
            // Taken before the step, because the step that moves the door has already changed the
            // ball's speed.
            float before = ball.rigidBody!.Velocity.Length();
            Steps(1);
            met |= MathF.Abs(body.AngularVelocity) > 0.1f;
            if (!met)
                continue;
            // A ball pressed down the slope is let off at up to what the slope alone gives it past the arm.
            if (came == 0)
                came = MathF.Max(before, 2);
            backwards = MathF.Min(backwards, body.AngularVelocity);
            fastestDoor = MathF.Max(fastestDoor, MathF.Abs(body.AngularVelocity));
            fastestBall = MathF.Max(fastestBall, ball.rigidBody.Velocity.Length());
        }
        float turned = body.Rotation - start;
        // Turns degrees a second into the speed of an arm's end, half the length from the hub: 60
        // degrees a second gives about 3.14.
        float tipSpeed = fastestDoor * MathF.PI / 180 * ArmLength / 2;
        output.WriteLine($"turned {turned:F1} deg, backwards {backwards:F2} deg/s, fastest tip {tipSpeed:F2}, ball came at {came:F2}, fastest after {fastestBall:F2}");
        Assert.True(met, "the ball never reached the door");
        // A push towards +X below the hub turns the door counter-clockwise, which is positive, so
        // negative speeds are turns against the push.
        Assert.True(backwards > -0.5f, $"the door turned against the push at {backwards} deg/s");
        Assert.True(turned > 5, $"the door turned {turned} degrees only");
        Assert.True(tipSpeed <= 2 * came, $"an arm's end reached {tipSpeed} from a push at {came}");
        Assert.True(fastestBall <= came, $"the ball was thrown off at {fastestBall} from {came}");
    }
}
