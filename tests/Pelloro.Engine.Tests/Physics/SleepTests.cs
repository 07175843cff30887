/*
 * Finds the step at which a dropped ball falls asleep, then replays the same scene to one step
 * earlier and gives the ball a speed there. The replay depends on both runs behaving alike, so the
 * two scenes come from one builder and the first host is disposed before the second is made.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

/// <summary>A body given a speed in the very step it would fall asleep moves all the same.</summary>
public sealed class SleepTests
{
    private static (GameHost Host, Rigidbody Ball) BallOnAFloor()
    {
        var host = new GameHost();
        Fixture.StaticBox("Floor", new Vector3(0, -1, 4), new Vector3(40, 1, 4));
        return (host, Fixture.Ball("Ball", new Vector3(0, 0.2f, 4)));
    }

    [Fact]
    public void ASpeedGivenJustBeforeTheBallWouldSleepMovesIt()
    {
        int stepsToSleep = 0;
        var (first, resting) = BallOnAFloor();
        using (first)
        {
            // The cap of 600 ends the loop if the ball never sleeps, and the assertion below then
            // fails.
            while (!resting.IsSleeping && stepsToSleep < 600)
            {
                first.Steps(1);
                stepsToSleep++;
            }
            Assert.True(resting.IsSleeping);
        }

        var (host, ball) = BallOnAFloor();
        using (host)
        {
            host.Steps(stepsToSleep - 1);
            Assert.False(ball.IsSleeping);
            ball.Velocity = new Vector3(3, 0, 0);
            float x = ball.Position.X;
            host.Steps(3);
            // Three steps at speed 3 cover about 0.15, so 0.05 leaves room for friction.
            Assert.True(ball.Position.X - x > 0.05f, "the ball hung where it was with its speed");
        }
    }
}
