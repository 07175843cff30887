/*
 * Checks the engine's scalar, rotation, vector, plane and box helpers against small inputs whose
 * results can be worked out by hand. Exact equality is used where the arithmetic comes out exact,
 * and a tolerance where rotations leave rounding behind. The tests share no state, except that the
 * one for vector text swaps the current culture and has to put it back.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

public class GameMathTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    public void RoundsHalvesToEven(float value, int expected) => Assert.Equal(expected, GameMath.RoundToInt(value));

    /// <summary>
    /// In single precision 0.075f * 60f lands on exactly 4.5, which as a tie goes to the even 4.
    /// Carried out in double precision the product would be about 4.50000018 and round to 5.
    /// </summary>
    [Fact]
    public void SinglePrecisionDecidesRounding() => Assert.Equal(4, GameMath.RoundToInt(0.075f * 60f));

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 0, 270)]
    [InlineData(90, 30, 0)]
    [InlineData(270, 120, 0)]
    public void EulerAnglesRoundTripInZeroTo360(float x, float y, float z)
    {
        var back = GameMath.ToEuler(GameMath.FromEuler(new Vector3(x, y, z)));
        var again = GameMath.FromEuler(back);
        var original = GameMath.FromEuler(new Vector3(x, y, z));
        // A quaternion and its negation are the same turn, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(again, original)) > 0.99999f, $"{back}");
        Assert.InRange(back.X, 0f, 359.999f);
        Assert.InRange(back.Y, 0f, 359.999f);
        Assert.InRange(back.Z, 0f, 359.999f);
        // With x at 90 or 270 the y and z turns share one axis, so many pairs of angles give the
        // same rotation and only the rotation itself can be compared.
        if (x is not (90 or 270))
            Assert.True(Vector3.Distance(new Vector3(x, y, z), back) < 1e-2f, $"{back}");
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        // The unit X vector goes to Y by the Z turn, to Z by the X turn and back to X by the Y
        // turn. Turning in the reverse order would end at -X instead.
        var q = GameMath.FromEuler(new Vector3(90, 90, 90));
        var stepwise = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        stepwise = Vector3.Transform(stepwise, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        stepwise = Vector3.Transform(stepwise, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Assert.True(Vector3.Distance(stepwise, Vector3.Transform(Vector3.UnitX, q)) < 1e-5f);
    }

    [Fact]
    public void ZeroVectorsNormaliseToZero()
    {
        Assert.Equal(Vector3.Zero, GameMath.Normalized(Vector3.Zero));
        Assert.Equal(Vector2.Zero, GameMath.Normalized(Vector2.Zero));
        Assert.Equal(Vector3.UnitY, GameMath.Normalized(new Vector3(0, 3, 0)));
        // Dividing by a zero length would give NaN, so a ray without a direction must keep the
        // zero vector.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).Direction);
    }

    [Fact]
    public void PlaneFromThreePointsAndItsPositiveSide()
    {
        // The edges (1, 0, 0) and (0, 1, 0) cross to +Z, and D is minus the normal's dot product
        // with a point, hence -4. A point on the plane itself does not count as the positive side.
        var plane = GameMath.PlaneFromPoints(new Vector3(0, 0, 4), new Vector3(1, 0, 4), new Vector3(0, 1, 4));
        Assert.Equal(Vector3.UnitZ, plane.Normal);
        Assert.Equal(-4f, plane.D);
        Assert.True(GameMath.PlaneSide(plane, new Vector3(0, 0, 5)));
        Assert.False(GameMath.PlaneSide(plane, new Vector3(0, 0, 4)));
    }

    [Fact]
    public void VectorTextHasOneDecimalInTheInvariantCulture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so text that followed the current culture would fail
            // here.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("(1.0, -2.5, 0.1)", GameMath.VectorText(new Vector3(1, -2.5f, 0.125f)));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ScalarHelpersClamp()
    {
        Assert.Equal(10f, GameMath.Lerp(0, 10, 2));
        Assert.Equal(0.25f, GameMath.InverseLerp(0, 8, 2));
        // An empty range gives 0 instead of a division by zero.
        Assert.Equal(0f, GameMath.InverseLerp(3, 3, 5));
        Assert.Equal(1.5f, GameMath.MoveTowards(1, 5, 0.5f));
        // The target is only 0.1 away, so the step of 0.5 stops there and does not overshoot to
        // 5.4.
        Assert.Equal(5f, GameMath.MoveTowards(4.9f, 5, 0.5f));
        Assert.True(GameMath.Approximately(0.1f + 0.2f, 0.3f));
    }

    [Fact]
    public void BoundsEncapsulateAndAnswerQueries()
    {
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        bounds.Encapsulate(new Vector3(2, 4, 0));
        // Arguments are centre and size, so this box reaches from (-2, -1, -1) to (0, 1, 1) and
        // pulls the minimum down while the earlier point still sets the maximum in X and Y.
        bounds.Encapsulate(new Bounds(new Vector3(-1, 0, 0), new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(-2, -1, -1), bounds.Min);
        Assert.Equal(new Vector3(2, 4, 1), bounds.Max);
        Assert.Equal(new Vector3(0, 1.5f, 0), bounds.Center);
        Assert.True(bounds.Contains(new Vector3(1, 1, 0)));
        Assert.Equal(new Vector3(2, 4, 0), bounds.ClosestPoint(new Vector3(5, 9, 0)));
        Assert.True(bounds.Intersects(new Bounds(new Vector3(3, 0, 0), new Vector3(2.5f, 1, 1))));
        Assert.False(bounds.Intersects(new Bounds(new Vector3(9, 0, 0), Vector3.One)));
        // A rectangle includes its lower edges and excludes its upper ones: y = 0 is inside, x =
        // 10 is not.
        Assert.True(new Rect(0, 0, 10, 5).Contains(new Vector2(9.9f, 0)));
        Assert.False(new Rect(0, 0, 10, 5).Contains(new Vector2(10, 1)));
    }
}
