/*
 * Checks the VXLerp easing functions for floats, vectors and colours against fixed expected
 * numbers. The calls pass a start value, an end value (not a change), the elapsed time and the
 * duration, in that order. A table maps curve names to their float and vector overloads, so one
 * theory covers both forms with the same rows. Elastic curves, which also take an amplitude and a
 * period, and colours, whose alpha is treated differently from curve to curve, have their own
 * tests. The functions are static and the tests share only read-only data.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Framework;

public class VXLerpTests
{
    /// <summary>
    /// The two delegate types let one method name stand for two overloads: in the table below, the
    /// type of each tuple element decides which overload is bound.
    /// </summary>
    private delegate float NumberCurve(float a, float b, float t, float d);
    private delegate Vector3 VectorCurve(Vector3 a, Vector3 b, float t, float d);

    /// <summary>
    /// Keys must equal the first argument of the theory rows exactly, as an unknown name throws
    /// when it is looked up. A row for a new curve therefore needs an entry here too.
    /// </summary>
    private static readonly Dictionary<string, (NumberCurve Number, VectorCurve Vector)> Curves = new()
    {
        ["LinearTween"] = (VXLerp.LinearTween, VXLerp.LinearTween),
        ["EaseInQuad"] = (VXLerp.EaseInQuad, VXLerp.EaseInQuad),
        ["EaseOutQuad"] = (VXLerp.EaseOutQuad, VXLerp.EaseOutQuad),
        ["EaseInOut"] = (VXLerp.EaseInOut, VXLerp.EaseInOut),
        ["EaseInCubic"] = (VXLerp.EaseInCubic, VXLerp.EaseInCubic),
        ["EaseOutCubic"] = (VXLerp.EaseOutCubic, VXLerp.EaseOutCubic),
        ["EaseInOutCubic"] = (VXLerp.EaseInOutCubic, VXLerp.EaseInOutCubic),
        ["EaseInQuart"] = (VXLerp.EaseInQuart, VXLerp.EaseInQuart),
        ["EaseOutQuart"] = (VXLerp.EaseOutQuart, VXLerp.EaseOutQuart),
        ["EaseInOutQuart"] = (VXLerp.EaseInOutQuart, VXLerp.EaseInOutQuart),
        ["EaseInQuint"] = (VXLerp.EaseInQuint, VXLerp.EaseInQuint),
        ["EaseOutQuint"] = (VXLerp.EaseOutQuint, VXLerp.EaseOutQuint),
        ["EaseInOutQuint"] = (VXLerp.EaseInOutQuint, VXLerp.EaseInOutQuint),
        ["EaseInSine"] = (VXLerp.EaseInSine, VXLerp.EaseInSine),
        ["EaseOutSine"] = (VXLerp.EaseOutSine, VXLerp.EaseOutSine),
        ["EaseInOutSine"] = (VXLerp.EaseInOutSine, VXLerp.EaseInOutSine),
        ["EaseInExpo"] = (VXLerp.EaseInExpo, VXLerp.EaseInExpo),
        ["EaseOutExpo"] = (VXLerp.EaseOutExpo, VXLerp.EaseOutExpo),
        ["EaseInOutExpo"] = (VXLerp.EaseInOutExpo, VXLerp.EaseInOutExpo),
        ["EaseInCirc"] = (VXLerp.EaseInCirc, VXLerp.EaseInCirc),
        ["EaseOutCirc"] = (VXLerp.EaseOutCirc, VXLerp.EaseOutCirc),
        ["EaseInOutCirc"] = (VXLerp.EaseInOutCirc, VXLerp.EaseInOutCirc),
        ["EaseOutBounce"] = (VXLerp.EaseOutBounce, VXLerp.EaseOutBounce),
        ["EaseInBounce"] = (VXLerp.EaseInBounce, VXLerp.EaseInBounce),
        ["EaseInOutBounce"] = (VXLerp.EaseInOutBounce, VXLerp.EaseInOutBounce),
    };

    // From 2 to −6 over d = 2, at the ends, inside and (except the circular curves) beyond the end;
    // expected values computed in double precision from the textbook equations.
    [Theory]
    [InlineData("LinearTween", 0f, 2.0f)]
    [InlineData("LinearTween", 0.3f, 0.8f)]
    [InlineData("LinearTween", 0.9f, -1.6f)]
    [InlineData("LinearTween", 1.4f, -3.5999999999999996f)]
    [InlineData("LinearTween", 2f, -6.0f)]
    [InlineData("LinearTween", 2.5f, -6.0f)]
    [InlineData("EaseInQuad", 0f, 2.0f)]
    [InlineData("EaseInQuad", 0.3f, 1.82f)]
    [InlineData("EaseInQuad", 0.9f, 0.3799999999999999f)]
    [InlineData("EaseInQuad", 1.4f, -1.9199999999999995f)]
    [InlineData("EaseInQuad", 2f, -6.0f)]
    [InlineData("EaseInQuad", 2.5f, -10.5f)]
    [InlineData("EaseOutQuad", 0f, 2.0f)]
    [InlineData("EaseOutQuad", 0.3f, -0.2200000000000002f)]
    [InlineData("EaseOutQuad", 0.9f, -3.58f)]
    [InlineData("EaseOutQuad", 1.4f, -5.279999999999999f)]
    [InlineData("EaseOutQuad", 2f, -6.0f)]
    [InlineData("EaseOutQuad", 2.5f, -5.5f)]
    [InlineData("EaseInOut", 0f, 2.0f)]
    [InlineData("EaseInOut", 0.3f, 1.6400000000000001f)]
    [InlineData("EaseInOut", 0.9f, -1.2400000000000002f)]
    [InlineData("EaseInOut", 1.4f, -4.56f)]
    [InlineData("EaseInOut", 2f, -6.0f)]
    [InlineData("EaseInOut", 2.5f, -5.0f)]
    [InlineData("EaseInCubic", 0f, 2.0f)]
    [InlineData("EaseInCubic", 0.3f, 1.973f)]
    [InlineData("EaseInCubic", 0.9f, 1.271f)]
    [InlineData("EaseInCubic", 1.4f, -0.7439999999999993f)]
    [InlineData("EaseInCubic", 2f, -6.0f)]
    [InlineData("EaseInCubic", 2.5f, -13.625f)]
    [InlineData("EaseOutCubic", 0f, 2.0f)]
    [InlineData("EaseOutCubic", 0.3f, -1.0870000000000006f)]
    [InlineData("EaseOutCubic", 0.9f, -4.669f)]
    [InlineData("EaseOutCubic", 1.4f, -5.784f)]
    [InlineData("EaseOutCubic", 2f, -6.0f)]
    [InlineData("EaseOutCubic", 2.5f, -6.125f)]
    [InlineData("EaseInOutCubic", 0f, 2.0f)]
    [InlineData("EaseInOutCubic", 0.3f, 1.892f)]
    [InlineData("EaseInOutCubic", 0.9f, -0.9160000000000004f)]
    [InlineData("EaseInOutCubic", 1.4f, -5.135999999999999f)]
    [InlineData("EaseInOutCubic", 2f, -6.0f)]
    [InlineData("EaseInOutCubic", 2.5f, -6.5f)]
    [InlineData("EaseInQuart", 0f, 2.0f)]
    [InlineData("EaseInQuart", 0.3f, 1.99595f)]
    [InlineData("EaseInQuart", 0.9f, 1.67195f)]
    [InlineData("EaseInQuart", 1.4f, 0.07920000000000038f)]
    [InlineData("EaseInQuart", 2f, -6.0f)]
    [InlineData("EaseInQuart", 2.5f, -17.53125f)]
    [InlineData("EaseOutQuart", 0f, 2.0f)]
    [InlineData("EaseOutQuart", 0.3f, -1.8239500000000008f)]
    [InlineData("EaseOutQuart", 0.9f, -5.26795f)]
    [InlineData("EaseOutQuart", 1.4f, -5.9352f)]
    [InlineData("EaseOutQuart", 2f, -6.0f)]
    [InlineData("EaseOutQuart", 2.5f, -5.96875f)]
    [InlineData("EaseInOutQuart", 0f, 2.0f)]
    [InlineData("EaseInOutQuart", 0.3f, 1.9676f)]
    [InlineData("EaseInOutQuart", 0.9f, -0.6244000000000001f)]
    [InlineData("EaseInOutQuart", 1.4f, -5.481599999999999f)]
    [InlineData("EaseInOutQuart", 2f, -6.0f)]
    [InlineData("EaseInOutQuart", 2.5f, -5.75f)]
    [InlineData("EaseInQuint", 0f, 2.0f)]
    [InlineData("EaseInQuint", 0.3f, 1.9993925f)]
    [InlineData("EaseInQuint", 0.9f, 1.8523775f)]
    [InlineData("EaseInQuint", 1.4f, 0.6554400000000005f)]
    [InlineData("EaseInQuint", 2f, -6.0f)]
    [InlineData("EaseInQuint", 2.5f, -22.4140625f)]
    [InlineData("EaseOutQuint", 0f, 2.0f)]
    [InlineData("EaseOutQuint", 0.3f, -2.450357500000001f)]
    [InlineData("EaseOutQuint", 0.9f, -5.5973725f)]
    [InlineData("EaseOutQuint", 1.4f, -5.98056f)]
    [InlineData("EaseOutQuint", 2f, -6.0f)]
    [InlineData("EaseOutQuint", 2.5f, -6.0078125f)]
    [InlineData("EaseInOutQuint", 0f, 2.0f)]
    [InlineData("EaseInOutQuint", 0.3f, 1.99028f)]
    [InlineData("EaseInOutQuint", 0.9f, -0.3619600000000003f)]
    [InlineData("EaseInOutQuint", 1.4f, -5.68896f)]
    [InlineData("EaseInOutQuint", 2f, -6.0f)]
    [InlineData("EaseInOutQuint", 2.5f, -6.125f)]
    [InlineData("EaseInSine", 0f, 2.0f)]
    [InlineData("EaseInSine", 0.3f, 1.7789593631814125f)]
    [InlineData("EaseInSine", 0.9f, 0.08324772480024745f)]
    [InlineData("EaseInSine", 1.4f, -2.3680760020836256f)]
    [InlineData("EaseInSine", 2f, -5.999999999999999f)]
    [InlineData("EaseInSine", 2.5f, -9.061467458920717f)]
    [InlineData("EaseOutSine", 0f, 2.0f)]
    [InlineData("EaseOutSine", 0.3f, 0.13243708915275687f)]
    [InlineData("EaseOutSine", 0.9f, -3.1955843866414693f)]
    [InlineData("EaseOutSine", 1.4f, -5.128052193506942f)]
    [InlineData("EaseOutSine", 2f, -6.0f)]
    [InlineData("EaseOutSine", 2.5f, -5.391036260090294f)]
    [InlineData("EaseInOutSine", 0f, 2.0f)]
    [InlineData("EaseInOutSine", 0.3f, 1.5640260967534716f)]
    [InlineData("EaseInOutSine", 0.9f, -1.3742621398390762f)]
    [InlineData("EaseInOutSine", 1.4f, -4.351141009169892f)]
    [InlineData("EaseInOutSine", 2f, -6.0f)]
    [InlineData("EaseInOutSine", 2.5f, -4.828427124746191f)]
    [InlineData("EaseInExpo", 0f, 1.9921875f)]
    [InlineData("EaseInExpo", 0.3f, 1.9779029130879204f)]
    [InlineData("EaseInExpo", 0.9f, 1.823223304703363f)]
    [InlineData("EaseInExpo", 1.4f, 1.0000000000000004f)]
    [InlineData("EaseInExpo", 2f, -6.0f)]
    [InlineData("EaseInExpo", 2.5f, -43.254833995939045f)]
    [InlineData("EaseOutExpo", 0f, 2.0f)]
    [InlineData("EaseOutExpo", 0.3f, -3.17157287525381f)]
    [InlineData("EaseOutExpo", 0.9f, -5.646446609406726f)]
    [InlineData("EaseOutExpo", 1.4f, -5.9375f)]
    [InlineData("EaseOutExpo", 2f, -5.9921875f)]
    [InlineData("EaseOutExpo", 2.5f, -5.998618932067995f)]
    [InlineData("EaseInOutExpo", 0f, 1.99609375f)]
    [InlineData("EaseInOutExpo", 0.3f, 1.96875f)]
    [InlineData("EaseInOutExpo", 0.9f, -4.440892098500626e-16f)]
    [InlineData("EaseInOutExpo", 1.4f, -5.75f)]
    [InlineData("EaseInOutExpo", 2f, -5.99609375f)]
    [InlineData("EaseInOutExpo", 2.5f, -5.9998779296875f)]
    [InlineData("EaseInCirc", 0f, 2.0f)]
    [InlineData("EaseInCirc", 0.3f, 1.909487973314076f)]
    [InlineData("EaseInCirc", 0.9f, 1.1442284397967004f)]
    [InlineData("EaseInCirc", 1.4f, -0.2868572571657202f)]
    [InlineData("EaseInCirc", 2f, -6.0f)]
    [InlineData("EaseOutCirc", 0f, 2.0f)]
    [InlineData("EaseOutCirc", 0.3f, -2.214261501141096f)]
    [InlineData("EaseOutCirc", 0.9f, -4.681317235396026f)]
    [InlineData("EaseOutCirc", 1.4f, -5.631513611335565f)]
    [InlineData("EaseOutCirc", 2f, -6.0f)]
    [InlineData("EaseInOutCirc", 0f, 2.0f)]
    [InlineData("EaseInOutCirc", 0.3f, 1.8157568056677826f)]
    [InlineData("EaseInOutCirc", 0.9f, -0.2564404225837311f)]
    [InlineData("EaseInOutCirc", 1.4f, -5.199999999999999f)]
    [InlineData("EaseInOutCirc", 2f, -6.0f)]
    [InlineData("EaseOutBounce", 0f, 2.0f)]
    [InlineData("EaseOutBounce", 0.3f, 0.6387500000000002f)]
    [InlineData("EaseOutBounce", 0.9f, -4.55125f)]
    [InlineData("EaseOutBounce", 1.4f, -5.445f)]
    [InlineData("EaseOutBounce", 2f, -6.0f)]
    [InlineData("EaseOutBounce", 2.5f, -11.156249999999998f)]
    [InlineData("EaseInBounce", 0f, 2.0f)]
    [InlineData("EaseInBounce", 0.3f, 1.5612499999999994f)]
    [InlineData("EaseInBounce", 0.9f, 0.0012499999999997513f)]
    [InlineData("EaseInBounce", 1.4f, -0.5549999999999988f)]
    [InlineData("EaseInBounce", 2f, -6.0f)]
    [InlineData("EaseInBounce", 2.5f, -2.21875f)]
    [InlineData("EaseInOutBounce", 0f, 2.0f)]
    [InlineData("EaseInOutBounce", 0.3f, 1.7225000000000001f)]
    [InlineData("EaseInOutBounce", 0.9f, -1.6975000000000002f)]
    [InlineData("EaseInOutBounce", 1.4f, -5.640000000000001f)]
    [InlineData("EaseInOutBounce", 2f, -6.0f)]
    [InlineData("EaseInOutBounce", 2.5f, -14.9375f)]
    public void CurvesMatchTheirEquations(string curve, float t, float expected)
    {
        (NumberCurve number, VectorCurve vector) = Curves[curve];
        // Worked example for EaseInQuad at t = 2.5: x = 2.5 / 2 = 1.25, and 2 − 8 · 1.25² = −10.5,
        // so time isn't clamped there, whereas LinearTween stays at −6. The circular ease-in takes
        // the root of 1 − x², which has no real value past x = 1. The tolerance covers
        // single-precision rounding against the double-precision expectations.
        Assert.Equal(expected, number(2, -6, t, 2), 2e-5);

        // The vector form eases each component alike; an unchanged component stays put.
        Vector3 eased = vector(new Vector3(2, 1, 5), new Vector3(-6, 1, 7), t, 2);
        // X runs from 2 to −6 like the float call, so the same expected number serves both
        // overloads.
        Assert.Equal(expected, eased.X, 2e-5);
        // Start and end are both 1, so the change is zero and no curve, not even one that
        // overshoots, may move this component.
        Assert.Equal(1f, eased.Y, 1e-6);
    }

    /// <summary>
    /// Time is limited at both ends: 12 of 4 counts as 4 and gives 10, and −1 counts as 0 and gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(12f, 10f)]
    [InlineData(-1f, 0f)]
    public void LinearTweenClampsTime(float t, float expected) => Assert.Equal(expected, VXLerp.LinearTween(0, 10, t, 4));

    /// <summary>
    /// Exact values at points where a reader might expect something else: some curves miss their
    /// nominal start or end, and others hit it precisely.
    /// </summary>
    [Fact]
    public void EndPointsOfTheSpecialCurves()
    {
        // At twice the duration x = 2, and −10 · x · (x − 2) is 0: the parabola has returned to
        // the start. Clamping the time would give 10 instead.
        Assert.Equal(0f, VXLerp.EaseOutQuad(0, 10, 8, 4));
        // The exponential is 2^(10 · (x − 1)), which is 2^−10 at x = 0 and not 0. The curve
        // therefore begins slightly off its start value.
        Assert.Equal(1f / 1024, VXLerp.EaseInExpo(0, 1, 0, 1));
        // The mirror case: 1 − 2^−10 at the full duration, so the end value isn't quite reached.
        // Code that needs the exact end has to set it itself.
        Assert.Equal(1f - 1f / 1024, VXLerp.EaseOutExpo(0, 1, 1, 1));
        // x = 0.5 lies in the second of the bounce's arcs: 7.5625 · (0.5 − 1.5/2.75)² + 0.75 =
        // 0.015625 + 0.75.
        Assert.Equal(0.765625f, VXLerp.EaseOutBounce(0, 1, 0.5f, 1), 1e-6);
        // The bounce meets both ends, and these two checks use no tolerance.
        Assert.Equal(3f, VXLerp.EaseInBounce(3, 8, 0, 2));
        Assert.Equal(8f, VXLerp.EaseInBounce(3, 8, 2, 2));
    }

    /// <summary>
    /// Amplitude 1 is smaller than the change of 4, so the change is used as the amplitude. The
    /// period of −1 is replaced by a default: 0.3 of the duration for "in" and "out", 0.45 for
    /// "inout". For "in" at 0.5 that gives 2 − 4 · 2^−5 · sin 30° = 2 − 0.0625 = 1.9375.
    /// </summary>
    [Theory]
    [InlineData("in", 0f, 1f, -1f, 2f)]
    [InlineData("in", 1f, 1f, -1f, 6f)]
    [InlineData("in", 0.5f, 1f, -1f, 1.9374999999999998f)]
    [InlineData("out", 0.5f, 1f, -1f, 6.0625f)]
    [InlineData("inout", 0.25f, 1f, -1f, 2.047877777694936f)]
    [InlineData("inout", 0.75f, 1f, -1f, 5.952122222305064f)]
    [InlineData("inout", 1f, 1f, -1f, 6f)]
    public void ElasticCurvesFromTwoToSix(string curve, float t, float amplitude, float period, float expected)
    {
        // The duration is 1 in all three calls, so t is also the fraction of the time that has
        // passed. "out" mirrors "in" about the middle value 4, which is why 1.9375 and 6.0625 add
        // up to 8.
        float value = curve switch
        {
            "in" => VXLerp.EaseInElastic(2, 6, t, amplitude, period, 1),
            "out" => VXLerp.EaseOutElastic(2, 6, t, amplitude, period, 1),
            _ => VXLerp.EaseInOutElastic(2, 6, t, amplitude, period, 1),
        };
        Assert.Equal(expected, value, 2e-5);
    }

    /// <summary>
    /// An amplitude of at least the change is kept, and the phase shift becomes period / 2π ·
    /// asin(change / amplitude). With 1, 2 and 0.5 that is asin(0.5) = 30°, a shift of 0.5 / 12 ≈
    /// 0.0417, where the smaller-amplitude case uses a quarter of the period.
    /// </summary>
    [Fact]
    public void ElasticAmplitudeAboveTheChangeShiftsThePhase()
    {
        // 2 · 2^−4 · sin 258° + 1 ≈ 0.8777, the angle being (0.4 − 0.0417) / 0.5 of a full turn.
        Assert.Equal(0.8777315499082743f, VXLerp.EaseOutElastic(0, 1, 0.4f, 2, 0.5f, 1), 2e-5);
        Assert.Equal(0.03056711252293143f, VXLerp.EaseInElastic(0, 1, 0.4f, 2, 0.5f, 1), 2e-5);

        // The vector form aims the amplitude along the change.
        Vector3 start = Vector3.One;
        // The change is (0.6, 0.8, 0), whose length is 1. The float results above can therefore be
        // reused by scaling them with 0.6 and 0.8.
        Vector3 end = new(1.6f, 1.8f, 1);
        Vector3 outward = VXLerp.EaseOutElastic(start, end, 0.4f, 2, 0.5f, 1);
        // 1 + 0.6 · 0.87773 ≈ 1.52664; Y follows with 0.8 in place of 0.6. Applying the amplitude
        // of 2 to the components separately would give other numbers.
        Assert.Equal(1.5266389299449648f, outward.X, 2e-5);
        Assert.Equal(1.7021852399266195f, outward.Y, 2e-5);
        Vector3 inward = VXLerp.EaseInElastic(start, end, 0.4f, 2, 0.5f, 1);
        Assert.Equal(1.018340267513759f, inward.X, 2e-5);
        Assert.Equal(1.0244536900183452f, inward.Y, 2e-5);
        // Z doesn't change between start and end, so it gets no share of the swing and has to stay
        // exactly 1.
        Assert.Equal(1f, inward.Z);
    }
}

/// <summary>
/// Pins the colour overloads channel by channel. Alpha needs separate checks because the curves
/// disagree on it: some return 0, one eases it and one gives 1 here.
/// </summary>
public class VXLerpColorTests
{
    /// <summary>
    /// Three channels fall and red rises, so both directions of change are covered. The alphas
    /// differ, which shows whether a curve eases them.
    /// </summary>
    private static readonly Pelloro.Engine.Core.Color From = new(0.2f, 0.4f, 1f, 1f);
    private static readonly Pelloro.Engine.Core.Color To = new(1f, 0f, 0.5f, 0.5f);

    /// <summary>
    /// Both colours are opaque, so easing alpha would give 1 at any time. A result of 0 at the
    /// start, inside and at the end shows that these two curves don't carry alpha over, and callers
    /// needing a visible colour must set it themselves.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(2f)]
    public void LinearTweenLeavesAlphaAtZero(float t)
    {
        var opaque = new Pelloro.Engine.Core.Color(0, 0, 0, 1);
        Assert.Equal(0f, VXLerp.LinearTween(opaque, Pelloro.Engine.Core.Color.White, t, 2).a);
        Assert.Equal(0f, VXLerp.EaseOutCubic(opaque, Pelloro.Engine.Core.Color.White, t, 2).a);
    }

    [Fact]
    public void ColourCurvesEaseTheirChannels()
    {
        // At a quarter of the time: linear 0.25, quadratic in-out 0.125, cubic in 1/64, cubic out 1 − 0.75³.
        var linear = VXLerp.LinearTween(From, To, 0.5f, 2);
        // Red is 0.2 + 0.8 · 0.25 = 0.4, green 0.4 − 0.4 · 0.25 = 0.3 and blue 1 − 0.5 · 0.25 =
        // 0.875. The tuples are compared without tolerance.
        Assert.Equal((0.4f, 0.3f, 0.875f), (linear.r, linear.g, linear.b));
        var inOut = VXLerp.EaseInOut(From, To, 0.5f, 2);
        Assert.Equal(0.3f, inOut.r, 1e-6);
        // Unlike LinearTween, this curve eases alpha with the other channels: 1 − 0.5 · 0.125 =
        // 0.9375.
        Assert.Equal(0.9375f, inOut.a, 1e-6);
        var cubicIn = VXLerp.EaseInCubic(From, To, 0.5f, 2);
        Assert.Equal(0.2f + 0.8f / 64, cubicIn.r, 1e-6);
        // Easing alpha would give 1 − 0.5 / 64 = 0.9921875, so an exact 1 shows that it is left
        // out of the curve.
        Assert.Equal(1f, cubicIn.a);
        var cubicOut = VXLerp.EaseOutCubic(From, To, 0.5f, 2);
        // 0.421875 is 0.75³, which makes red 0.2 + 0.8 · 0.578125 = 0.6625.
        Assert.Equal(0.2f + 0.8f * (1 - 0.421875f), cubicOut.r, 1e-6);
        // Converting to a vector and back must return an equal colour, alpha included.
        Assert.Equal(From, VXLerp.Vector2Color(VXLerp.Color2Vector(From)));
    }
}
