using System.Numerics;

namespace Pelloro.Engine.Animation;

/// <summary>
/// Keys of one property of one object, found by <see cref="Path"/> below the animated object ("" is the object
/// itself, "Body/Arm" a grandchild). Values are four floats: x, y, z (and w) of a vector, r, g, b, a of a
/// colour, 1 or 0 for active. Between keys values blend linearly; before the first and after the last they hold.
/// </summary>
public sealed class AnimationTrack
{
    private readonly (float Time, Vector4 Value)[] _keys;

    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<(float Time, Vector4 Value)> keys)
    {
        Path = path;
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0)
            throw new ArgumentException($"track '{path}' {property} has no keys", nameof(keys));
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<(float Time, Vector4 Value)> Keys => _keys;

    /// <summary>The time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    public Vector4 Evaluate(float time)
    {
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (time < _keys[i].Time)
            {
                (float t0, Vector4 v0) = _keys[i - 1];
                if (Property == AnimatedProperty.Active)
                    return v0;
                (float t1, Vector4 v1) = _keys[i];
                return Vector4.Lerp(v0, v1, (time - t0) / (t1 - t0));
            }
        }
        return _keys[^1].Value;
    }
}
