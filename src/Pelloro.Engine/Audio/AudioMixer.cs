namespace Pelloro.Engine.Audio;

/// <summary>
/// Groups that sources play through and snapshots of the groups' volumes (linear, 0 … 1). A transition blends
/// every group from its volume at the start to the target snapshot's over its duration; the blend is read
/// from the game clock whenever a volume is asked for.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = [];
    private readonly List<AudioMixerSnapshot> _snapshots = [];
    private Dictionary<AudioMixerGroup, float> _from = [];
    private float _start;
    private float _duration;

    public AudioMixer(string name, params string[] groups)
    {
        Name = name;
        foreach (string group in groups)
            _groups.Add(new AudioMixerGroup(this, group));
    }

    public string Name { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>The snapshot last transitioned to, or null while every group is at full volume.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.Find(s => s.Name == name);

    /// <summary>A snapshot with a volume per named group; groups it leaves out play at 1. Unknown groups are logged and skipped.</summary>
    public AudioMixerSnapshot AddSnapshot(string name, params (string Group, float Volume)[] volumes)
    {
        var table = new Dictionary<AudioMixerGroup, float>();
        foreach ((string groupName, float volume) in volumes)
        {
            if (FindGroup(groupName) is { } group)
                table[group] = Math.Clamp(volume, 0f, 1f);
            else
                Log.Error($"Audio mixer '{Name}': snapshot '{name}' names no group '{groupName}'");
        }
        var snapshot = new AudioMixerSnapshot(this, name, table);
        _snapshots.Add(snapshot);
        return snapshot;
    }

    /// <summary>The group's volume now, part-way through a running transition.</summary>
    public float VolumeOf(AudioMixerGroup group)
    {
        if (CurrentSnapshot is null)
            return 1f;
        float target = CurrentSnapshot.VolumeOf(group);
        float elapsed = Time.GameTime - _start;
        if (_duration <= 0f || elapsed >= _duration || elapsed < 0f)
            return target;
        float from = _from.TryGetValue(group, out float v) ? v : 1f;
        return from + (target - from) * (elapsed / _duration);
    }

    internal void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        var from = new Dictionary<AudioMixerGroup, float>();
        foreach (AudioMixerGroup group in _groups)
            from[group] = VolumeOf(group);
        _from = from;
        _start = Time.GameTime;
        _duration = Math.Max(0f, seconds);
        CurrentSnapshot = snapshot;
    }

    public override string ToString() => Name;
}
