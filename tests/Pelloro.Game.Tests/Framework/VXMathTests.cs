/*
 * Pins the results of the static VXMath helpers to numbers worked out by hand. Angle wrapping is
 * checked in three ways: by fixed rows, by comparison with the loop in TurnByTurn over repeatable
 * random angles, and by a range check for huge or non-finite input that the loop cannot handle.
 * TurnsAndReflections calls the functions itself and passes their answers, beside the expected
 * vectors, to one theory that compares them. The tests share no state, so they can run in any
 * order.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Framework;

public class VXMathTests
{
    /// <summary>
    /// Without upIsZero the angle runs counterclockwise from +x and negative results are lifted by
    /// a turn, so (-1, -1) gives 225 rather than -135. With upIsZero the answer is 90 minus that
    /// angle and is not wrapped: (1, -1) is 315, and 90 - 315 = -225. The zero vector has no
    /// direction, yet its answer is fixed at 270.
    /// </summary>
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

    /// <summary>
    /// The wrapped range is open at -180 and closed at 180, so both half turns come out as 180. For
    /// example, -725 + 2 × 360 = -5, and 190 - 360 = -170.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(-725f, -5f)]
    public void FixAngle(float angle, float expected) => Assert.Equal(expected, VXMath.FixAngle(angle));

    // A turn at a time, as the angle was wrapped before: the wrap gives the same for every angle it ends on.
    private static float TurnByTurn(float angle)
    {
        // The strict test here and the inclusive one below put -180 on 180. The loops end only
        // while 360 is large enough to change the float: near 1e10 neighbouring floats lie 1024
        // apart, so subtracting 360 would leave the angle as it was.
        while (angle > 180)
            angle -= 360;
        while (angle <= -180)
            angle += 360;
        return angle;
    }

    [Fact]
    public void FixAngleWrapsOrdinaryAnglesAsTurnByTurnDoes()
    {
        // A fixed seed makes a failing angle come up again on the next run.
        var random = new Random(1102);
        for (int i = 0; i < 100_000; i++)
        {
            // The exponent runs from 1 to 6, so magnitudes range from a few degrees up to 500,000.
            // That covers angles already in range as well as many turns, while the reference loop
            // still ends.
            float angle = (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(1, 7)));
            Assert.Equal(TurnByTurn(angle), VXMath.FixAngle(angle));
        }
        // These are the places where a wrong comparison would show: both half turns, odd multiples
        // of them, zero with either sign, and the floats right beside 180.
        foreach (float edge in new[] { 180f, -180f, 540f, -540f, 360f, 0f, -0f, 179.99998f, -179.99998f, 180.00002f, 1e-30f })
            Assert.Equal(TurnByTurn(edge), VXMath.FixAngle(edge));
    }

    /// <summary>
    /// Kept apart from the comparison with TurnByTurn, whose loops would not end for the huge and
    /// infinite rows.
    /// </summary>
    [Theory]
    [InlineData(1e10f)]
    [InlineData(-1e10f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void FixAngleAnswersAnAngleWithinOneTurnForAnyNumber(float angle)
    {
        float fixedAngle = VXMath.FixAngle(angle);
        // The lower bound is the first float above -180, so an answer of exactly -180 fails. NaN
        // fails too, because it sorts below the bound.
        Assert.InRange(fixedAngle, -179.99999f, 180f);
        // A finite angle keeps its direction: it and the answer lie whole turns apart (worked out exactly in double).
        if (float.IsFinite(angle))
            Assert.Equal(0, Math.IEEERemainder(Math.IEEERemainder(angle, 360) - fixedAngle, 360));
        else
            Assert.Equal(0, fixedAngle);
    }

    /// <summary>
    /// In the first row min equals max, which leaves no interval to divide by; a value of 5 beyond
    /// 3 must still give 1. The other rows show the share (3 - 2) / (4 - 2) = 0.5 and the clamping
    /// to 0 and 1 outside the interval.
    /// </summary>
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
        // A tolerance is needed because turning degrees into radians rounds.
        Assert.Equal(1f, VXMath.Sin(90), 1e-6);
        Assert.Equal(0.5f, VXMath.Cos(60), 1e-6);
        Assert.Equal(-1f, VXMath.Cos(180), 1e-6);
    }

    [Fact]
    public void SampleParabolaRunsFromStartToEndLiftedInTheMiddle()
    {
        Vector3 start = new(1, 2, 4);
        Vector3 end = new(5, 2, 4);
        // The up vector has length 3 on purpose. At the midpoint the point rises by the height 2
        // only, from y = 2 to 4, so up gives a direction and its length must not scale the lift.
        Vector3 up = new(0, 3, 0);
        Assert.Equal(start, VXMath.SampleParabola(start, end, 2, 0, up));
        Assert.Equal(end, VXMath.SampleParabola(start, end, 2, 1, up));
        Assert.Equal(new Vector3(3, 4, 4), VXMath.SampleParabola(start, end, 2, 0.5f, up));
    }

    [Fact]
    public void ClosestPointOnLine()
    {
        // Both ends of this line coincide, so it has no direction to project on, and the answer is
        // the point itself.
        Assert.Equal(new Vector2(3, 4), VXMath.ClosestPointonLine(0, 0, 0, 0, 3, 4));
        Assert.Equal(new Vector2(2, 0), VXMath.ClosestPointonLine(0, 0, 5, 0, 2, 7));
        // The z of the point is ignored. The projection factor is (2·2 + 0·2) / 8 = 0.5, which
        // gives the foot (1, 1).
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
        // The corners have mixed z values and the point lies far above them, so this passes only
        // if the 3D overload tests x and y alone.
        Vector3[] raised = [new(0, 0, 5), new(2, 0, -3), new(2, 2, 1), new(0, 2, 0)];
        Assert.True(VXMath.ContainsPoint(raised, new Vector3(1, 1, 40)));
        Assert.False(VXMath.ContainsPoint(raised, new Vector3(3, 1, 0)));
        Assert.False(VXMath.ContainsPoint(Array.Empty<Vector3>(), Vector3.Zero));
        // The sign of the area may depend on the winding of the corners, so only the size is
        // checked.
        Assert.Equal(4f, MathF.Abs(VXMath.PolygonArea(square)));

        var hit = VXMath.FindIntersection(new Vector2(0, -1), new Vector2(0, 1), new Vector2(-1, 0), new Vector2(1, 0));
        Assert.True(hit.inside);
        Assert.Equal(Vector2.Zero, hit.position);
        Assert.Equal(0.5f, hit.time);
        // Parallel lines report the zero vector as position, which is also the true crossing of
        // the case above; only the inside flag tells the two apart.
        var parallel = VXMath.FindIntersection(Vector2.Zero, Vector2.UnitX, Vector2.UnitY, new Vector2(1, 1));
        Assert.False(parallel.inside);
        Assert.Equal(Vector2.Zero, parallel.position);
    }

    [Fact]
    public void MovingCircleStopsAtTheStandingOne()
    {
        // The circles touch when their centres are 1 + 1 = 2 apart, so the mover covers 3 of its
        // 10 units and stops at x = -2.
        var mover = new VXMath.Circle { x = -5, y = 0, vx = 10, vy = 0, radius = 1 };
        var post = new VXMath.Circle { x = 0, y = 0, radius = 1 };
        var result = VXMath.DynamicCircleStaticCircleCollision(mover, post);
        Assert.True(result.didCollide);
        Assert.Equal(-2f, result.x, 1e-5);
        Assert.Equal(0f, result.y, 1e-5);
    }

    // Each row: what the function gives and what the library's table says it must give (angles in x).
    public static TheoryData<string, Vector3, Vector3> TurnsAndReflections() => new()
    {
        { "GetAngleY of x-z (-1, -1)", new(VXMath.GetAngleY(new Vector3(-1, 5, -1), false), 0, 0), new(-135, 0, 0) },
        { "GetAngleY of x-z (1, 1), up is zero", new(VXMath.GetAngleY(new Vector3(1, -2, 1), true), 0, 0), new(45, 0, 0) },
        { "GetAngleY of x-z (1, -1), up is zero, wrapped", new(VXMath.GetAngleY(new Vector3(1, 0, -1), true), 0, 0), new(135, 0, 0) },
        { "GetAngleY of x-z (0, 0)", new(VXMath.GetAngleY(new Vector3(0, 3, 0), false), 0, 0), new(-90, 0, 0) },
        { "RotateVector 2D (1, 0) by 90", new(VXMath.RotateVector(new Vector2(1, 0), 90), 0), new(0, 1, 0) },
        { "RotateVector 2D (1, 1) by 45", new(VXMath.RotateVector(new Vector2(1, 1), 45), 0), new(0, MathF.Sqrt(2), 0) },
        { "RotateVector 2D (2, 1) by -180", new(VXMath.RotateVector(new Vector2(2, 1), -180), 0), new(-2, -1, 0) },
        { "RotateVector 3D turns x-z and drops y", VXMath.RotateVector(new Vector3(1, 5, 0), 90), new(0, 0, 1) },
        { "RotateVector 3D (0, 3, 2) by 90", VXMath.RotateVector(new Vector3(0, 3, 2), 90), new(-2, 0, 0) },
        { "Perpendicular 2D", new(VXMath.Perpendicular(new Vector2(3, 4)), 0), new(-4, 3, 0) },
        { "Perpendicular 3D", VXMath.Perpendicular(new Vector3(3, 9, 4)), new(-4, 0, 3) },
        { "ReflectVector2 off a floor, normal not unit", new(VXMath.ReflectVector2(new Vector2(1, -1), new Vector2(0, 5)), 0), new(1, 1, 0) },
        { "ReflectVector2 head-on", new(VXMath.ReflectVector2(new Vector2(2, 0), new Vector2(-3, 0)), 0), new(-2, 0, 0) },
        { "ReflectVector2 off a slope", new(VXMath.ReflectVector2(new Vector2(1, 0), new Vector2(1, 1)), 0), new(0, -1, 0) },
    };

    /// <summary>
    /// The first argument only labels the row in the test output. 2D answers are padded with z = 0
    /// and angles with two zeros, so one comparison serves the whole table. The functions run while
    /// the table is built, so an exception in one of them surfaces there and not in this method.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnsAndReflections))]
    public void TurnsAndReflectionsFollowTheLibrarysTable(string _, Vector3 actual, Vector3 expected)
    {
        Assert.Equal(expected.X, actual.X, 1e-4);
        Assert.Equal(expected.Y, actual.Y, 1e-4);
        Assert.Equal(expected.Z, actual.Z, 1e-4);
    }

    [Theory]
    // An upright pole stops the ball in the x-z plane; y is kept.
    [InlineData(0, 1, 0, -5, 2, 0, 10, 0, 0, true, -2, 2, 0)]
    // The same sweep passes beside the pole: nothing moves.
    [InlineData(0, 1, 0, -5, 2, 3, 10, 0, 0, false, -5, 2, 3)]
    // A pole lying along x stops the ball in the z-y plane; x is kept.
    [InlineData(1, 0, 0, 7, 0, -5, 0, 0, 10, true, 7, 0, -2)]
    // A lying pole is swept in z-y only, so an x offset does not make the ball miss it.
    [InlineData(1, 0, 0, 40, 0, -5, 0, 0, 10, true, 40, 0, -2)]
    public void ABallSweptAgainstAPoleStopsAtTouchingDistance(float ax, float ay, float az, float px, float py, float pz,
        float dx, float dy, float dz, bool hits, float ex, float ey, float ez)
    {
        // A fresh PosDir is needed for each row, because the sweep writes its result into the
        // object it is given.
        var posDir = new PosDir(new Vector3(px, py, pz), new Vector3(dx, dy, dz), false);
        var pole = new PolePos(Vector3.Zero, new Vector3(ax, ay, az), 10, 1);

        var result = VXMath.BallCollidePole(posDir, 1, pole);

        // The caller gets its own object back, with the new position and the hit flag in it. The
        // direction stays as it was even after a hit, as the last check shows.
        Assert.Same(posDir, result);
        Assert.Equal(hits, result.didCollide);
        Assert.Equal(ex, result.pos.X, 1e-4);
        Assert.Equal(ey, result.pos.Y, 1e-4);
        Assert.Equal(ez, result.pos.Z, 1e-4);
        Assert.Equal(new Vector3(dx, dy, dz), result.dir);
    }
}
