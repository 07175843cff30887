using System.Numerics;

namespace Pelloro.Engine.Animation;

/// <summary>
/// A keyframed animation built in code: tracks of positions, rotations, scales, colours and active flags of an
/// object and its descendants. Sampling a clip at a time writes every track's value onto its target.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Whether a state playing this clip starts over at its end; otherwise it holds the last frame.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds of one cycle: the last key's time unless set.</summary>
    public float Length
    {
        get => _length ?? LastKeyTime();
        set => _length = Math.Max(0f, value);
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    // A loop, not a query: a playing clip asks for its length every frame.
    private float LastKeyTime()
    {
        if (_tracks.Count == 0)
            return 0f;
        float last = _tracks[0].EndTime;
        foreach (var track in _tracks)
            last = Math.Max(last, track.EndTime);
        return last;
    }

    public AnimationClip AddTrack(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip AddPosition(string path, params (float Time, Vector3 Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Position, keys.Select(k => (k.Time, new Vector4(k.Value, 0)))));

    /// <summary>Rotation keys as Euler angles in degrees.</summary>
    public AnimationClip AddRotation(string path, params (float Time, Vector3 Degrees)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Rotation, keys.Select(k => (k.Time, new Vector4(k.Degrees, 0)))));

    public AnimationClip AddScale(string path, params (float Time, Vector3 Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Scale, keys.Select(k => (k.Time, new Vector4(k.Value, 0)))));

    public AnimationClip AddColor(string path, params (float Time, Color Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Color, keys.Select(k => (k.Time, new Vector4(k.Value.r, k.Value.g, k.Value.b, k.Value.a)))));

    public AnimationClip AddActive(string path, params (float Time, bool Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Active, keys.Select(k => (k.Time, new Vector4(k.Value ? 1 : 0, 0, 0, 0)))));

    /// <summary>Writes every track's value at <paramref name="time"/> seconds onto the objects below <paramref name="root"/>; missing objects are skipped.</summary>
    public void Sample(Transform root, float time)
    {
        foreach (AnimationTrack track in _tracks)
        {
            Transform? target = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (target is null || !target)
                continue;
            Apply(target, track.Property, track.Evaluate(time));
        }
    }

    private static void Apply(Transform target, AnimatedProperty property, Vector4 value)
    {
        var xyz = new Vector3(value.X, value.Y, value.Z);
        switch (property)
        {
            case AnimatedProperty.Position:
                target.LocalPosition = xyz;
                break;
            case AnimatedProperty.Rotation:
                target.LocalRotation = GameMath.FromEuler(xyz);
                break;
            case AnimatedProperty.Scale:
                target.LocalScale = xyz;
                break;
            case AnimatedProperty.Color:
                var color = new Color(value.X, value.Y, value.Z, value.W);
                if (target.GetComponent<SpriteRenderer>() is { } sprite)
                    sprite.Color = color;
                else if (target.GetComponent<UI.Graphic>() is { } graphic)
                    graphic.Color = color;
                else if (target.GetComponent<Renderer>()?.Material is { } material)
                    material.Color = color;
                break;
            case AnimatedProperty.Active:
                bool active = value.X >= 0.5f;
                if (target.SceneObject.ActiveSelf != active)
                    target.SceneObject.SetActive(active);
                break;
        }
    }

    public override string ToString() => Name;
}
