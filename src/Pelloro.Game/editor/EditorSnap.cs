namespace Pelloro;

/// <summary>The editor's snapping: a value goes to the nearest multiple of its step, halves to the even multiple.</summary>
public static class EditorSnap
{
    // Adding zero turns the negative zero that a small negative value rounds to into zero, which reads "0", not "-0".
    public static float Snap(float value, float step) => step switch
    {
        0.5f => MathF.Round(value * 2, MidpointRounding.ToEven) / 2,
        0.01f => MathF.Round(value * 100, MidpointRounding.ToEven) / 100,
        1f => MathF.Round(value, MidpointRounding.ToEven),
        _ => MathF.Round(value / step, MidpointRounding.ToEven) * step,
    } + 0f;
}
