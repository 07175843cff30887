namespace Pelloro;

/// <summary>
/// The game's mixer: the music and the sound effects each in a group of their own, and one snapshot for each
/// pair of the settings' sound and music switches.
/// </summary>
public sealed class GameMixer
{
    private readonly AudioMixer _mixer = new("Game", "Music", "Effects");

    public GameMixer()
    {
        Music = _mixer.FindGroup("Music")!;
        Effects = _mixer.FindGroup("Effects")!;
        AllOn = _mixer.AddSnapshot("allOn");
        SoundOff = _mixer.AddSnapshot("soundOff", ("Effects", 0f));
        MusicOff = _mixer.AddSnapshot("musicOff", ("Music", 0f));
        AllOff = _mixer.AddSnapshot("allOff", ("Music", 0f), ("Effects", 0f));
    }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }

    public AudioMixerSnapshot AllOn { get; }

    public AudioMixerSnapshot SoundOff { get; }

    public AudioMixerSnapshot MusicOff { get; }

    public AudioMixerSnapshot AllOff { get; }
}
