/*
 * Pins the exact number sequence of VXRandom, so that a seed keeps producing the same draws. The
 * generator is static: its state carries over from one call to the next and from one test to the
 * next, so the tests seed it before they draw. Seeding sets a state, a draw advances it, and the
 * float made from the new state is what the ranged forms scale. The seeds at the top of the class
 * steer that first draw to its extremes.
 */
namespace Pelloro.Game.Tests.Framework;

public class VXRandomTests
{
    // Seeds whose first draw after seeding lands at the top of the range, where the float rounding saturates.
    private const uint ToState2147483646 = 3307052493;
    /// <summary>
    /// Floats just below 2^31 lie 128 apart. This state is 64 below 2^31, exactly halfway, and
    /// rounds up to give 1.0; the next constant is one lower and rounds down to 2^31 - 128, which
    /// gives 0.99999994.
    /// </summary>
    private const uint ToState2147483584 = 3978460096;
    private const uint ToState2147483583 = 785843631;
    private const uint ToState2147483458 = 95611217;

    // Each row: the seed given (an int or a uint, for the two overloads), the state SetSeed leaves, the next states.
    public static TheoryData<object, uint, uint[]> DrawSequences => new()
    {
        { 1009, 16958263u, new uint[] { 1549684705, 869153991, 687353041, 1028017496 } },
        { 0u, 16807u, new uint[] { 282475249, 1622647863, 947787490, 1578127215 } },
        { -1, 2147466842u, new uint[] { } },
        { 3249834479u, 868985321u, new uint[] { 0, 0, 0 } },
        { 2204701662u, 1737970642u, new uint[] { 0, 0 } },
    };

    /// <summary>
    /// Seeding already multiplies once: 1009 × 16807 = 16958263, and seed 0 counts as 1. The rows
    /// that reach 0 show that the state then stays there. An empty list of next states checks the
    /// seeding alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(DrawSequences))]
    public void SeedingAndDrawsFollowTheTruncatedGenerator(object seed, uint stateAfterSeed, uint[] nextStates)
    {
        // The boxed type picks the overload. The cast below must unbox exactly a uint, so a row
        // has to write its seed as an int or with the u suffix.
        if (seed is int signed)
            VXRandom.SetSeed(signed);
        else
            VXRandom.SetSeed((uint)seed);
        Assert.Equal(stateAfterSeed, VXRandom.GetSeed());
        foreach (uint expected in nextStates)
            Assert.Equal(expected, VXRandom.Generate());
    }

    [Fact]
    public void DrawsAfterSeedingLevelOneAreRepeatable()
    {
        VXRandom.SetSeed(1009);
        Assert.Equal(0.7216281890869141f, VXRandom.value);
        float[] first = [VXRandom.Range(2f, 5f), VXRandom.Value(3), VXRandom.Range(0, 10, false)];
        VXRandom.SetSeed(1009);
        // Stands in for the read of value above, which also uses up one draw. Without it the
        // second series would start one draw early and differ.
        VXRandom.Value(1);
        float[] second = [VXRandom.Range(2f, 5f), VXRandom.Value(3), VXRandom.Range(0, 10, false)];
        Assert.Equal(first, second);
    }

    [Fact]
    public void EveryFormDrawsFromTheSameFirstValue()
    {
        // After SetSeed(1009) every form's first draw sees 0.7216281890869141.
        VXRandom.SetSeed(1009);
        Assert.Equal(7, VXRandom.Range(0, 10, false));
        VXRandom.SetSeed(1009);
        // With true the upper end counts: 3 + 0.7216 × 5 = 6.6, cut to 6.
        Assert.Equal(6, VXRandom.Range(3, 7, true));
        VXRandom.SetSeed(1009);
        Assert.Equal(4.164884567260742f, VXRandom.Range(2f, 5f));
        VXRandom.SetSeed(1009);
        Assert.Equal(-5.051397323608398f, VXRandom.Value(-7));
        VXRandom.SetSeed(1009);
        Assert.Equal(6, VXRandom.WeightedRandom(1, 10, 2));
        VXRandom.SetSeed(1009);
        Assert.Equal(3, VXRandom.Random(4));
    }

    [Fact]
    public void TwoIntegerArgumentsDrawAFloat()
    {
        VXRandom.SetSeed(1009);
        // Held as object so that the runtime type can be checked. An overload taking two ints
        // would win this call and make the test fail.
        object draw = VXRandom.Range(1, 2);
        Assert.IsType<float>(draw);
        Assert.Equal(1f + 0.7216281890869141f, (float)draw);
    }

    [Theory]
    [InlineData(ToState2147483646, 1.0f)]
    [InlineData(ToState2147483584, 1.0f)]
    [InlineData(ToState2147483583, 0.9999999403953552f)]
    [InlineData(ToState2147483458, 0.9999999403953552f)]
    public void TopStatesRoundToOneOrJustBelow(uint seed, float expected)
    {
        VXRandom.SetSeed(seed);
        Assert.Equal(expected, VXRandom.NextDouble());
    }

    /// <summary>
    /// A draw of 1 multiplies out to the full width: 10 × 1 = 10 without the upper end, 11 × 1 = 11
    /// with it, and Random(4) gives 5 × 1 = 5.
    /// </summary>
    [Fact]
    public void AtADrawOfExactlyOneEveryFormReturnsItsTop()
    {
        VXRandom.SetSeed(ToState2147483646);
        Assert.Equal(8f, VXRandom.Value(8));
        VXRandom.SetSeed(ToState2147483646);
        Assert.Equal(5f, VXRandom.Range(2f, 5f));
        VXRandom.SetSeed(ToState2147483646);
        Assert.Equal(10, VXRandom.Range(0, 10, false));
        VXRandom.SetSeed(ToState2147483646);
        Assert.Equal(11, VXRandom.Range(0, 10, true));
        VXRandom.SetSeed(ToState2147483646);
        Assert.Equal(5, VXRandom.Random(4));
    }

    [Fact]
    public void ZeroStateStaysAtZero()
    {
        VXRandom.SetSeed(3249834479u);
        Assert.Equal(0f, VXRandom.NextDouble());
        Assert.Equal(0f, VXRandom.value);
        Assert.Equal(3, VXRandom.Range(3, 9, true));
        // A new seed is the way out of the zero state. It also keeps the shared generator from
        // staying at zero for later draws.
        VXRandom.SetSeed(1009);
        Assert.NotEqual(0u, VXRandom.GetSeed());
    }
}
