/*
 * Blends two colours over time with the shape functions that the number and vector curves use.
 * Three forms compute one shape value and apply it to red, green and blue in turn; EaseInOut goes
 * through Vector4 instead.
 */
using System.Numerics;

namespace Pelloro;

// Colour forms. Alpha: only EaseInOut eases it; LinearTween and EaseOutCubic give 0, EaseInCubic keeps the start's.
public static partial class VXLerp
{
    public static Color LinearTween(Color ca, Color cb, float t, float d)
    {
        float shape = Linear(t, d);
        return new Color(Apply(ca.r, cb.r, shape), Apply(ca.g, cb.g, shape), Apply(ca.b, cb.b, shape), 0);
    }

    /// <summary>
    /// One Vector4.Lerp covers the four channels together. A quarter of the way in, Halves gives
    /// 0.5 and the blend is 0.125.
    /// </summary>
    public static Color EaseInOut(Color a1, Color b1, float t, float d) =>
        Vector2Color(Vector4.Lerp(Color2Vector(a1), Color2Vector(b1), InOutQuad(Halves(t, d))));

    public static Color EaseInCubic(Color ca, Color cb, float t, float d)
    {
        float shape = InPower(t / d, 3);
        return new Color(Apply(ca.r, cb.r, shape), Apply(ca.g, cb.g, shape), Apply(ca.b, cb.b, shape), ca.a);
    }

    public static Color EaseOutCubic(Color a, Color b, float t, float d)
    {
        float shape = OutOddPower(t / d, 3);
        return new Color(Apply(a.r, b.r, shape), Apply(a.g, b.g, shape), Apply(a.b, b.b, shape), 0);
    }

    /// <summary>
    /// Red, green, blue and alpha map to X, Y, Z and W; Vector2Color must undo exactly this order.
    /// </summary>
    public static Vector4 Color2Vector(Color color) => new(color.r, color.g, color.b, color.a);

    public static Color Vector2Color(Vector4 vector) => new(vector.X, vector.Y, vector.Z, vector.W);
}
