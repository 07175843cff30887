/*
 * Moves a Vector3 from a to b along the easing curves. Each method turns time into one shape
 * number with the functions shared with the float forms, and Apply scales the whole difference b -
 * a by it. Since the components share that number, the point stays on the straight line through a
 * and b, whatever the curve. A change to a shape function therefore changes numbers and vectors
 * alike.
 */
using System.Numerics;

namespace Pelloro;

// Vector forms: every component follows the number curve of the same name.
public static partial class VXLerp
{
    /// <summary>
    /// Shape 0 gives a and 1 gives b; a shape outside that range lands on the same line beyond
    /// either point.
    /// </summary>
    private static Vector3 Apply(Vector3 a, Vector3 b, float shape) => a + (b - a) * shape;

    /// <summary>
    /// Linear holds the shape within 0 and 1, so a late t stays at b.
    /// </summary>
    public static Vector3 LinearTween(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, Linear(t, d));
    public static Vector3 EaseInQuad(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InQuad(t / d));
    public static Vector3 EaseOutQuad(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, OutQuad(t / d));
    /// <summary>
    /// The InOut curves built on Halves expect progress from 0 to 2, with the switch at 1; passing
    /// t / d would play only the first half.
    /// </summary>
    public static Vector3 EaseInOutQuad(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InOutQuad(Halves(t, d)));
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t, float d) => EaseInOutQuad(a, b, t, d);
    public static Vector3 EaseInCubic(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InPower(t / d, 3));
    /// <summary>
    /// OutOddPower only fits odd exponents, which is why the quart form below has its own function.
    /// </summary>
    public static Vector3 EaseOutCubic(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, OutOddPower(t / d, 3));
    public static Vector3 EaseInOutCubic(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InOutOddPower(Halves(t, d), 3));
    public static Vector3 EaseInQuart(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InPower(t / d, 4));
    public static Vector3 EaseOutQuart(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, OutQuart(t / d));
    public static Vector3 EaseInOutQuart(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InOutQuart(Halves(t, d)));
    public static Vector3 EaseInQuint(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InPower(t / d, 5));
    public static Vector3 EaseOutQuint(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, OutOddPower(t / d, 5));
    public static Vector3 EaseInOutQuint(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InOutOddPower(Halves(t, d), 5));
    public static Vector3 EaseInSine(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InSine(t / d));
    public static Vector3 EaseOutSine(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, OutSine(t / d));
    /// <summary>
    /// InOutSine takes t and d as they are, since a single cosine covers the whole tween.
    /// </summary>
    public static Vector3 EaseInOutSine(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InOutSine(t, d));
    public static Vector3 EaseInExpo(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InExpo(t / d));
    public static Vector3 EaseOutExpo(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, OutExpo(t / d));
    public static Vector3 EaseInOutExpo(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InOutExpo(Halves(t, d)));
    public static Vector3 EaseInCirc(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InCirc(t / d));
    public static Vector3 EaseOutCirc(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, OutCirc(t / d));
    public static Vector3 EaseInOutCirc(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InOutCirc(Halves(t, d)));
    /// <summary>
    /// In the Back forms s comes before d, and both are floats, so swapped arguments still compile.
    /// A larger s swings further past the ends.
    /// </summary>
    public static Vector3 EaseInBack(Vector3 a, Vector3 b, float t, float s, float d) => Apply(a, b, InBack(t / d, s));
    public static Vector3 EaseOutBack(Vector3 a, Vector3 b, float t, float s, float d) => Apply(a, b, OutBack(t / d, s));
    public static Vector3 EaseInOutBack(Vector3 a, Vector3 b, float t, float s, float d) => Apply(a, b, InOutBack(Halves(t, d), s));
    /// <summary>
    /// Bounce itself is the ease-out shape; the other two bounce forms are built from it by
    /// mirroring.
    /// </summary>
    public static Vector3 EaseOutBounce(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, Bounce(t / d));
    public static Vector3 EaseInBounce(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InBounce(t, d));
    public static Vector3 EaseInOutBounce(Vector3 a, Vector3 b, float t, float d) => Apply(a, b, InOutBounce(t, d));
}
