namespace Pelloro.Engine.Audio;

/// <summary>
/// Plays a clip. Its play position advances with the host's game clock × <see cref="Pitch"/> whether or not a
/// sound device exists, so <see cref="IsPlaying"/> turns false when a clip that does not loop reaches its end.
/// The desktop program plays what it reads here: a new <see cref="PlayCount"/> means "start again".
/// Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private static readonly ActiveSet<AudioSource> Active = new();

    [TemplateField] private float _volume = 1f;
    private bool _playing;
    private bool _paused;
    private float _time;
    private float _clock;

    /// <summary>The sources active and enabled in the current scene, for the sound backend.</summary>
    public static IReadOnlyList<AudioSource> ActiveSources => Active.Items;

    [field: TemplateField] public AudioClip? Clip { get; set; }

    /// <summary>0 … 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 1 normal, 2 twice as fast (an octave up), 0 frozen, negative backwards.</summary>
    [field: TemplateField] public float Pitch { get; set; } = 1f;

    [field: TemplateField] public bool Loop { get; set; }

    [field: TemplateField] public bool Mute { get; set; }

    /// <summary>Play the clip each time the source becomes active and enabled.</summary>
    [field: TemplateField] public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group the sound goes through, or null for straight out.</summary>
    [field: TemplateField] public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>What reaches the speakers: volume × the group's volume, 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : Volume * (OutputGroup?.Volume ?? 1f);

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or is stopped; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            Advance();
            return _playing && !_paused;
        }
    }

    public bool IsPaused => _playing && _paused;

    /// <summary>Counts <see cref="Play"/> calls that started the clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Seconds into the clip; setting it moves the play position (clamped to the clip).</summary>
    public float Time
    {
        get
        {
            Advance();
            return _time;
        }
        set
        {
            Advance();
            _time = Math.Clamp(value, 0f, Clip?.Length ?? 0f);
        }
    }

    /// <summary>Starts the clip from its beginning (also when it was playing); without a clip nothing plays.</summary>
    public void Play()
    {
        if (Clip is null)
            return;
        _playing = true;
        _paused = false;
        _time = Pitch < 0 ? Clip.Length : 0f;
        _clock = Now;
        PlayCount++;
    }

    public void Pause()
    {
        Advance();
        if (_playing)
            _paused = true;
    }

    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        _clock = Now;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
    }

    protected override void OnEnable()
    {
        Active.Add(this);
        if (PlayOnAwake)
            Play();
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
        Stop();
    }

    private static float Now => Pelloro.Engine.Hosting.Time.GameTime;

    // Brings the play position up to the game clock; a clock that went backwards (a new host) adds nothing.
    private void Advance()
    {
        if (!_playing || _paused || Clip is null)
            return;
        float now = Now, elapsed = Math.Max(0f, now - _clock);
        _clock = now;
        _time += elapsed * Pitch;
        float length = Clip.Length;
        bool within = Pitch >= 0f ? _time < length : _time > 0f;
        if (within)
            return;
        if (Loop && length > 0f)
            _time = ((_time % length) + length) % length;
        else
            Stop();
    }
}
