/*
 * Mirrors the engine's active audio sources onto raylib sounds at each OnDraw. A clip's samples
 * are loaded once into a base sound in _clips, and each source gets a Voice with its own alias of
 * that sound, so several sources can play one clip independently. OnDraw makes or replaces voices,
 * has Follow bring each in line with its source, then releases those no longer seen. Base sounds
 * stay loaded until Dispose.
 */
using Raylib_cs;

namespace Pelloro.Desktop;

/// <summary>
/// Plays the engine's audio sources through raylib's sound device, following each source's state every frame:
/// a new play count starts the clip again, pause and stop follow, looping clips are restarted at their end,
/// volume (with the mixer group's) and pitch are applied. Without a sound device it does nothing.
/// </summary>
internal sealed class RaylibAudio : IHostService, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioSource> _seen = new(ReferenceEqualityComparer.Instance);

    public void OnDraw()
    {
        if (!Raylib.IsAudioDeviceReady())
            return;
        _seen.Clear();
        foreach (var source in AudioSource.ActiveSources)
        {
            if (source.Clip is not { } clip)
                continue;
            _seen.Add(source);
            if (!_voices.TryGetValue(source, out var voice) || voice.Clip != clip)
            {
                if (voice is not null)
                    Release(voice);
                // Starting one play behind makes Follow see a new play at once: a source at count
                // 3 gets a voice at 2, so a clip already playing is heard.
                _voices[source] = voice = new Voice(clip, Raylib.LoadSoundAlias(ClipSound(clip)), source.PlayCount - 1);
            }
            Follow(source, voice);
        }
        // Sources that lost their clip were not marked seen either, so their voices go too. The
        // copy is needed because the loop removes from _voices.
        foreach (var gone in _voices.Keys.Where(s => !_seen.Contains(s)).ToArray())
        {
            Release(_voices[gone]);
            _voices.Remove(gone);
        }
    }

    public void Dispose()
    {
        // Aliases share the sample data of their base sound, so they are released before the
        // sounds in _clips are unloaded.
        foreach (var voice in _voices.Values)
            Release(voice);
        _voices.Clear();
        foreach (var sound in _clips.Values)
            Raylib.UnloadSound(sound);
        _clips.Clear();
    }

    private static void Follow(AudioSource source, Voice voice)
    {
        var sound = voice.Sound;
        Raylib.SetSoundVolume(sound, source.EffectiveVolume);
        // raylib cannot play backwards; a negative pitch plays forwards at that speed.
        Raylib.SetSoundPitch(sound, MathF.Max(0.01f, MathF.Abs(source.Pitch)));
        bool playing = source.IsPlaying, paused = source.IsPaused;
        if (source.PlayCount != voice.PlayCount && (playing || paused))
        {
            Raylib.PlaySound(sound);
            voice.PlayCount = source.PlayCount;
            voice.Paused = false;
        }
        // Tested after the start above, so a source played and paused between two frames is
        // started and then held at once.
        if (paused && !voice.Paused)
        {
            Raylib.PauseSound(sound);
            voice.Paused = true;
        }
        else if (playing && voice.Paused)
        {
            Raylib.ResumeSound(sound);
            voice.Paused = false;
        }
        else if (!playing && !paused && Raylib.IsSoundPlaying(sound))
        {
            Raylib.StopSound(sound);
        }
        else if (playing && source.Loop && !Raylib.IsSoundPlaying(sound))
        {
            // A raylib sound does not repeat by itself, so a loop starts again at the first OnDraw
            // after its end.
            Raylib.PlaySound(sound);
        }
    }

    private Sound ClipSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound))
            return sound;
        unsafe
        {
            // The array need only stay pinned during the load, since raylib copies the samples
            // into its own buffer.
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleCount,
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        _clips[clip] = sound;
        return sound;
    }

    private static void Release(Voice voice)
    {
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
    }

    private sealed class Voice(AudioClip clip, Sound sound, int playCount)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public int PlayCount { get; set; } = playCount;

        public bool Paused { get; set; }
    }
}
