namespace Pelloro.Engine.Rendering;

/// <summary>Colours along 0 … 1, blended linearly between keys and held beyond the first and last. Immutable.</summary>
public sealed class Gradient
{
    private readonly (float Time, Color Color)[] _keys;

    /// <param name="keys">Positions in 0 … 1 with their colours, in any order; at least one.</param>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>From one colour at 0 to another at 1.</summary>
    public static Gradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Color Evaluate(float time)
    {
        if (time <= _keys[0].Time)
            return _keys[0].Color;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (time <= _keys[i].Time)
            {
                (float t0, Color c0) = _keys[i - 1];
                (float t1, Color c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
            }
        }
        return _keys[^1].Color;
    }
}
