/*
 * Drops a ball onto a floor whose top is at y 0 and expects its centre about one radius up after
 * three seconds, with its depth exactly unchanged.
 */
using System.Numerics;
using Pelloro.Engine.Physics;

namespace Pelloro.Engine.Tests.Physics;

public sealed class SmokeTests : HostTest
{
    [Fact]
    public void Ball_falls_onto_floor_and_rests()
    {
        Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(20, 1, 4));
        var ball = Fixture.Ball("Ball", new Vector3(0, 3, 4));
        Host.Steps(180);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(4f, ball.Transform.Position.Z);
    }
}
