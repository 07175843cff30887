/*
 * Moves a value with a sine wave that swells towards the end, dies away from the start, or does
 * both around the middle. Each method first lets ElasticEnd settle the two exact ends, then picks
 * the period, gets amplitude and phase shift from Amplitude, and adds InWave or OutWave to a or b.
 * The shift is what makes the wave meet its target, so amplitude and shift must come from the same
 * call.
 */
using System.Numerics;

namespace Pelloro;

// Elastic curves take an amplitude m and a period p (−1 asks for the default period). The number and
// vector forms share the wave; they differ only in how the amplitude is chosen.
public static partial class VXLerp
{
    public static float EaseInElastic(float a, float b, float t, float m, float p, float d)
    {
        float c = b - a;
        // The ends are returned exactly because the wave hasn't quite died there: 2^-10 of its
        // amplitude is left.
        if (ElasticEnd(t, t / d, 1) is float end)
            return a + c * end;
        float period = p == -1 ? 0.3f * d : p;
        (float amplitude, float shift) = Amplitude(c, m, period);
        // The wave's argument runs from -1 to 0. At 0 the wave times the amplitude equals -c,
        // which brings the result to b.
        return a - amplitude * InWave(t / d - 1, d, shift, period);
    }

    public static float EaseOutElastic(float a, float b, float t, float m, float p, float d)
    {
        float c = b - a;
        if (ElasticEnd(t, t / d, 1) is float end)
            return a + c * end;
        float period = p == -1 ? 0.3f * d : p;
        (float amplitude, float shift) = Amplitude(c, m, period);
        // Mirrors the ease-in: at argument 0 the wave cancels c and the curve leaves from a, then
        // settles on b.
        return a + c + amplitude * OutWave(t / d, d, shift, period);
    }

    public static float EaseInOutElastic(float a, float b, float t, float m, float p, float d)
    {
        float c = b - a;
        float h = Halves(t, d);
        // Halves runs from 0 to 2, so here the end is 2 instead of 1.
        if (ElasticEnd(t, h, 2) is float end)
            return a + c * end;
        // h - 1 spans -1 to 1 and is multiplied by d, so a period of 0.45d repeats about 4.4 times
        // over the tween.
        float period = p == -1 ? 0.45f * d : p;
        (float amplitude, float shift) = Amplitude(c, m, period);
        // At h = 1 both branches give a + c / 2, so the halves join without a jump.
        return h < 1
            ? a - amplitude * 0.5f * InWave(h - 1, d, shift, period)
            : a + c + amplitude * 0.5f * OutWave(h - 1, d, shift, period);
    }

    public static Vector3 EaseInElastic(Vector3 a, Vector3 b, float t, float m, float p, float d)
    {
        Vector3 c = b - a;
        if (ElasticEnd(t, t / d, 1) is float end)
            return a + c * end;
        float period = p == -1 ? 0.3f * d : p;
        (Vector3 amplitude, float shift) = Amplitude(c, m, period);
        return a - amplitude * InWave(t / d - 1, d, shift, period);
    }

    public static Vector3 EaseOutElastic(Vector3 a, Vector3 b, float t, float m, float p, float d)
    {
        Vector3 c = b - a;
        if (ElasticEnd(t, t / d, 1) is float end)
            return a + c * end;
        float period = p == -1 ? 0.3f * d : p;
        (Vector3 amplitude, float shift) = Amplitude(c, m, period);
        return a + c + amplitude * OutWave(t / d, d, shift, period);
    }

    public static Vector3 EaseInOutElastic(Vector3 a, Vector3 b, float t, float m, float p, float d)
    {
        Vector3 c = b - a;
        float h = Halves(t, d);
        if (ElasticEnd(t, h, 2) is float end)
            return a + c * end;
        float period = p == -1 ? 0.45f * d : p;
        (Vector3 amplitude, float shift) = Amplitude(c, m, period);
        return h < 1
            ? a - amplitude * (0.5f * InWave(h - 1, d, shift, period))
            : a + c + amplitude * (0.5f * OutWave(h - 1, d, shift, period));
    }

    /// <summary>0 at the start, 1 at the end (progress equal to <paramref name="full"/>), null in between.</summary>
    private static float? ElasticEnd(float t, float progress, float full) =>
        t == 0 ? 0 : progress == full ? 1 : null;

    /// <summary>
    /// Multiplying v by d turns it back into time, the unit that shift and period are in.
    /// </summary>
    private static float InWave(float v, float d, float shift, float period) =>
        MathF.Pow(2, 10 * v) * MathF.Sin((v * d - shift) * TwoPi / period);

    private static float OutWave(float v, float d, float shift, float period) =>
        MathF.Pow(2, -10 * v) * MathF.Sin((v * d - shift) * TwoPi / period);

    /// <summary>
    /// An amplitude smaller than the change is replaced by the change, with a quarter-period shift.
    /// Otherwise the arcsine finds the shift at which a wave of height m passes through c: for c =
    /// 10 and m = 20 it is period / 12.
    /// </summary>
    private static (float Amplitude, float Shift) Amplitude(float c, float m, float period) =>
        MathF.Abs(c) > m ? (c, period / 4) : (m, period / TwoPi * MathF.Asin(c / m));

    private static (Vector3 Amplitude, float Shift) Amplitude(Vector3 c, float m, float period)
    {
        float length = c.Length();
        if (m < length)
            return (c, period / 4);
        // Stretches c to length m while keeping its direction. A near-zero c has no usable
        // direction, and dividing by its length would spoil the result, so it gets no wave.
        Vector3 amplitude = length < 0.00001f ? Vector3.Zero : c / length * m;
        return (amplitude, period / TwoPi * MathF.Asin(length / m));
    }
}
