/*
 * Turns elapsed time into an eased value between two numbers. A public method first makes progress
 * out of t and d, either t / d from 0 to 1 or Halves from 0 to 2, then passes it to a private
 * shape function and hands the result to Apply. The vector and colour forms call the same shape
 * functions, so their results must stay 0 at the start and 1 at the end, or very near it. Time is
 * divided by d, so the duration must not be zero.
 */
namespace Pelloro;

/// <summary>
/// Easing curves in the form (start a, end b, elapsed t, duration d). Each curve is one shape
/// function of the progress; the number and vector forms both apply it as a + (b − a) × shape.
/// Only LinearTween clamps t, the others extrapolate.
/// </summary>
public static partial class VXLerp
{
    private const float HalfPi = 1.5707964f;
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    private static float Apply(float a, float b, float shape) => a + (b - a) * shape;

    public static float LinearTween(float a, float b, float t, float d) => Apply(a, b, Linear(t, d));
    public static float EaseInQuad(float a, float b, float t, float d) => Apply(a, b, InQuad(t / d));
    public static float EaseOutQuad(float a, float b, float t, float d) => Apply(a, b, OutQuad(t / d));
    public static float EaseInOutQuad(float a, float b, float t, float d) => Apply(a, b, InOutQuad(Halves(t, d)));
    /// <summary>
    /// Another name for the quadratic curve; the two must give equal results.
    /// </summary>
    public static float EaseInOut(float a, float b, float t, float d) => EaseInOutQuad(a, b, t, d);
    public static float EaseInCubic(float a, float b, float t, float d) => Apply(a, b, InPower(t / d, 3));
    public static float EaseOutCubic(float a, float b, float t, float d) => Apply(a, b, OutOddPower(t / d, 3));
    public static float EaseInOutCubic(float a, float b, float t, float d) => Apply(a, b, InOutOddPower(Halves(t, d), 3));
    public static float EaseInQuart(float a, float b, float t, float d) => Apply(a, b, InPower(t / d, 4));
    public static float EaseOutQuart(float a, float b, float t, float d) => Apply(a, b, OutQuart(t / d));
    public static float EaseInOutQuart(float a, float b, float t, float d) => Apply(a, b, InOutQuart(Halves(t, d)));
    public static float EaseInQuint(float a, float b, float t, float d) => Apply(a, b, InPower(t / d, 5));
    public static float EaseOutQuint(float a, float b, float t, float d) => Apply(a, b, OutOddPower(t / d, 5));
    public static float EaseInOutQuint(float a, float b, float t, float d) => Apply(a, b, InOutOddPower(Halves(t, d), 5));
    public static float EaseInSine(float a, float b, float t, float d) => Apply(a, b, InSine(t / d));
    public static float EaseOutSine(float a, float b, float t, float d) => Apply(a, b, OutSine(t / d));
    public static float EaseInOutSine(float a, float b, float t, float d) => Apply(a, b, InOutSine(t, d));
    public static float EaseInExpo(float a, float b, float t, float d) => Apply(a, b, InExpo(t / d));
    public static float EaseOutExpo(float a, float b, float t, float d) => Apply(a, b, OutExpo(t / d));
    public static float EaseInOutExpo(float a, float b, float t, float d) => Apply(a, b, InOutExpo(Halves(t, d)));
    public static float EaseInCirc(float a, float b, float t, float d) => Apply(a, b, InCirc(t / d));
    public static float EaseOutCirc(float a, float b, float t, float d) => Apply(a, b, OutCirc(t / d));
    public static float EaseInOutCirc(float a, float b, float t, float d) => Apply(a, b, InOutCirc(Halves(t, d)));
    /// <summary>
    /// s sets how far the curve swings past its ends; with 0, EaseInBack is the plain cubic.
    /// </summary>
    public static float EaseInBack(float a, float b, float t, float s, float d) => Apply(a, b, InBack(t / d, s));
    public static float EaseOutBack(float a, float b, float t, float s, float d) => Apply(a, b, OutBack(t / d, s));
    public static float EaseInOutBack(float a, float b, float t, float s, float d) => Apply(a, b, InOutBack(Halves(t, d), s));
    public static float EaseOutBounce(float a, float b, float t, float d) => Apply(a, b, Bounce(t / d));
    public static float EaseInBounce(float a, float b, float t, float d) => Apply(a, b, InBounce(t, d));
    public static float EaseInOutBounce(float a, float b, float t, float d) => Apply(a, b, InOutBounce(t, d));

    /// <summary>
    /// Clamps t to 0..d before dividing: t = 3 with d = 2 gives 1, and a negative t gives 0.
    /// </summary>
    private static float Linear(float t, float d) => Math.Max(Math.Min(t, d), 0) / d;

    /// <summary>
    /// Progress counted in half durations: 0 at the start, 1 in the middle, 2 at the end.
    /// </summary>
    private static float Halves(float t, float d) => t / (d * 0.5f);

    private static float InQuad(float u) => u * u;

    /// <summary>
    /// Equals 1 - (1 - u)², so u = 0.5 already gives 0.75.
    /// </summary>
    private static float OutQuad(float u) => -u * (u - 2);

    /// <summary>
    /// Both halves give 0.5 at h = 1. At h = 1.5 the second gives -0.5 × (0.5 × -1.5 - 1) = 0.875.
    /// </summary>
    private static float InOutQuad(float h) =>
        h < 1 ? 0.5f * h * h : -0.5f * ((h - 1) * (h - 3) - 1);

    private static float InPower(float u, int power) => MathF.Pow(u, power);

    /// <summary>
    /// u - 1 is negative on the way, and an odd power keeps that sign, so u = 0 gives -1 + 1 = 0.
    /// An even power would start at 2.
    /// </summary>
    private static float OutOddPower(float u, int power) => MathF.Pow(u - 1, power) + 1;

    /// <summary>
    /// The second half also needs an odd power: at h = 1 it is 0.5 × (-1 + 2) = 0.5, where the
    /// first half ends.
    /// </summary>
    private static float InOutOddPower(float h, int power) =>
        h < 1 ? 0.5f * MathF.Pow(h, power) : 0.5f * (MathF.Pow(h - 2, power) + 2);

    /// <summary>
    /// The fourth power loses the sign of u - 1, so the whole expression is negated to rise from 0
    /// to 1.
    /// </summary>
    private static float OutQuart(float u) => -(MathF.Pow(u - 1, 4) - 1);

    private static float InOutQuart(float h) =>
        h < 1 ? 0.5f * MathF.Pow(h, 4) : -0.5f * (MathF.Pow(h - 2, 4) - 2);

    private static float InSine(float u) => 1 - MathF.Cos(u * HalfPi);

    private static float OutSine(float u) => MathF.Sin(u * HalfPi);

    /// <summary>
    /// The cosine falls from 1 to -1 over the duration, which this turns into 0 to 1, with 0.5 at t
    /// = d / 2.
    /// </summary>
    private static float InOutSine(float t, float d) => -0.5f * (MathF.Cos(Pi * t / d) - 1);

    /// <summary>
    /// Starts at 2^-10, about 0.001, and reaches exactly 1 at u = 1; OutExpo is its mirror, exact
    /// at 0 and about 0.999 at 1.
    /// </summary>
    private static float InExpo(float u) => MathF.Pow(2, 10 * (u - 1));

    private static float OutExpo(float u) => 1 - MathF.Pow(2, -10 * u);

    private static float InOutExpo(float h) =>
        h < 1 ? 0.5f * MathF.Pow(2, 10 * (h - 1)) : 0.5f * (2 - MathF.Pow(2, -10 * (h - 1)));

    /// <summary>
    /// u must stay within -1 and 1: beyond that the root's argument is negative and MathF.Sqrt
    /// returns NaN. The other circular shapes have similar limits.
    /// </summary>
    private static float InCirc(float u) => -(MathF.Sqrt(1 - u * u) - 1);

    private static float OutCirc(float u) => MathF.Sqrt(1 - (u - 1) * (u - 1));

    private static float InOutCirc(float h) =>
        h < 1 ? -0.5f * (MathF.Sqrt(1 - h * h) - 1) : 0.5f * (MathF.Sqrt(1 - (h - 2) * (h - 2)) + 1);

    /// <summary>
    /// Negative while u is below s / (s + 1), which pulls the value back behind a first: s = 1 and
    /// u = 0.25 give -0.03125.
    /// </summary>
    private static float InBack(float u, float s) => u * u * ((s + 1) * u - s);

    private static float OutBack(float u, float s)
    {
        float v = u - 1;
        return v * v * ((s + 1) * v + s) + 1;
    }

    private static float InOutBack(float h, float s)
    {
        // Both halves must use the same scaled s2. It cancels out at h = 1, where each gives 0.5
        // for any s.
        float s2 = s * 1.525f;
        if (h < 1)
            return 0.5f * (h * h * ((s2 + 1) * h - s2));
        float v = h - 2;
        return 0.5f * (v * v * ((s2 + 1) * v + s2) + 2);
    }

    /// <summary>
    /// Four pieces of one parabola, each shifted along u and raised. k is 2.75², so each piece
    /// reaches exactly 1 at its border and the value touches b without a jump; changing one
    /// constant breaks that.
    /// </summary>
    private static float Bounce(float u)
    {
        const float k = 7.5625f;
        if (u < 1 / 2.75f)
            return k * u * u;
        if (u < 2 / 2.75f)
        {
            // Centres the second arc on its lowest point, 0.75. For u = 0.5 the result is about
            // 0.7656.
            u -= 1.5f / 2.75f;
            return k * u * u + 0.75f;
        }
        if (u < 2.5f / 2.75f)
        {
            u -= 2.25f / 2.75f;
            return k * u * u + 0.9375f;
        }
        u -= 2.625f / 2.75f;
        return k * u * u + 0.984375f;
    }

    /// <summary>
    /// Plays Bounce backwards in time and upside down, so the small bounces come first.
    /// </summary>
    private static float InBounce(float t, float d) => 1 - Bounce((d - t) / d);

    /// <summary>
    /// Each half runs a full bounce at double speed and half height; both meet at 0.5 when t = d /
    /// 2.
    /// </summary>
    private static float InOutBounce(float t, float d) =>
        t < d / 2 ? (1 - Bounce((d - 2 * t) / d)) * 0.5f : Bounce((2 * t - d) / d) * 0.5f + 0.5f;
}
