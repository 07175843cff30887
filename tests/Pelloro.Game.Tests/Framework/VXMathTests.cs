using System.Numerics;

namespace Pelloro.Game.Tests.Framework;

public class VXMathTests
{
    [Theory]
    [InlineData(0f, 0f, false, 270f)]
    [InlineData(0f, 2f, false, 90f)]
    [InlineData(-1f, -1f, false, 225f)]
    [InlineData(1f, -1f, false, 315f)]
    [InlineData(1f, 1f, false, 45f)]
    [InlineData(-1f, 1f, false, 135f)]
    [InlineData(1f, 1f, true, 45f)]
    [InlineData(-1f, 0f, true, -90f)]
    [InlineData(1f, -1f, true, -225f)]
    public void GetAngle(float dx, float dy, bool upIsZero, float expected) =>
        Assert.Equal(expected, VXMath.GetAngle(dx, dy, upIsZero), 1e-4);

    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(-725f, -5f)]
    public void FixAngle(float angle, float expected) => Assert.Equal(expected, VXMath.FixAngle(angle));

    [Theory]
    [InlineData(5f, 3f, 3f, 1f)]
    [InlineData(0f, 2f, 4f, 0f)]
    [InlineData(3f, 2f, 4f, 0.5f)]
    [InlineData(9f, 2f, 4f, 1f)]
    public void ProgressInIntervall(float value, float min, float max, float expected) =>
        Assert.Equal(expected, VXMath.ProgressInIntervall(value, min, max));

    [Fact]
    public void SinAndCosTakeDegrees()
    {
        Assert.Equal(1f, VXMath.Sin(90), 1e-6);
        Assert.Equal(0.5f, VXMath.Cos(60), 1e-6);
        Assert.Equal(-1f, VXMath.Cos(180), 1e-6);
    }

    [Fact]
    public void SampleParabolaRunsFromStartToEndLiftedInTheMiddle()
    {
        Vector3 start = new(1, 2, 4);
        Vector3 end = new(5, 2, 4);
        Vector3 up = new(0, 3, 0);
        Assert.Equal(start, VXMath.SampleParabola(start, end, 2, 0, up));
        Assert.Equal(end, VXMath.SampleParabola(start, end, 2, 1, up));
        Assert.Equal(new Vector3(3, 4, 4), VXMath.SampleParabola(start, end, 2, 0.5f, up));
    }

    [Fact]
    public void ClosestPointOnLine()
    {
        Assert.Equal(new Vector2(3, 4), VXMath.ClosestPointonLine(0, 0, 0, 0, 3, 4));
        Assert.Equal(new Vector2(2, 0), VXMath.ClosestPointonLine(0, 0, 5, 0, 2, 7));
        Vector2 foot = VXMath.ClosestPointonLine(new Vector2(0, 0), new Vector2(2, 2), new Vector3(2, 0, 9));
        Assert.Equal(1f, foot.X, 1e-5);
        Assert.Equal(1f, foot.Y, 1e-5);
    }

    [Fact]
    public void PolygonsAndIntersections()
    {
        Vector2[] square = [new(0, 0), new(2, 0), new(2, 2), new(0, 2)];
        Assert.True(VXMath.ContainsPoint(square, new Vector2(1, 1)));
        Assert.False(VXMath.ContainsPoint(square, new Vector2(3, 1)));
        Assert.False(VXMath.ContainsPoint(Array.Empty<Vector2>(), Vector2.Zero));
        Assert.Equal(4f, MathF.Abs(VXMath.PolygonArea(square)));

        var hit = VXMath.FindIntersection(new Vector2(0, -1), new Vector2(0, 1), new Vector2(-1, 0), new Vector2(1, 0));
        Assert.True(hit.inside);
        Assert.Equal(Vector2.Zero, hit.position);
        Assert.Equal(0.5f, hit.time);
        var parallel = VXMath.FindIntersection(Vector2.Zero, Vector2.UnitX, Vector2.UnitY, new Vector2(1, 1));
        Assert.False(parallel.inside);
        Assert.Equal(Vector2.Zero, parallel.position);
    }

    [Fact]
    public void MovingCircleStopsAtTheStandingOne()
    {
        var mover = new VXMath.Circle { x = -5, y = 0, vx = 10, vy = 0, radius = 1 };
        var post = new VXMath.Circle { x = 0, y = 0, radius = 1 };
        var result = VXMath.DynamicCircleStaticCircleCollision(mover, post);
        Assert.True(result.didCollide);
        Assert.Equal(-2f, result.x, 1e-5);
        Assert.Equal(0f, result.y, 1e-5);
    }
}
