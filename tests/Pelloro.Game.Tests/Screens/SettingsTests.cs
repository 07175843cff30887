/*
 * Drives the settings screen through simulated taps and checks that the view's flags, the stored
 * preferences and the audible volume agree. Each class builds a ScreensHost for its test and
 * disposes it afterwards; the tests then reach the running game through static instances such as
 * SettingsView.instance and UIManager.state, so the host must exist before those are read. Steps
 * are frames at sixty to the second, and an assertion after a step or tap sees the state those
 * frames left. The second class sets the contrast flag, starts a level and looks at a ball built
 * after the change.
 */
namespace Pelloro.Game.Tests.Screens;

/// <summary>The four switches of the settings: a tap flips the setting, the preference is written at once and lasts.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Searches inactive children too, and Single makes a missing or duplicated name fail here
    /// rather than tap the wrong button.
    /// </summary>
    private Button Switch(string name) =>
        SettingsView.instance!.container!.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == name);

    [Fact]
    public void AFreshInstallHasSoundMusicAndHapticsOnAndHighContrastOffWrittenAtStart()
    {
        var settings = SettingsView.instance!;
        Assert.Equal((true, true, true, false), (settings.soundOn, settings.musicOn, settings.vibrateOn, settings.contrastOn));
        // The fallback of -1 differs from both stored values, so a key that was not written at
        // start cannot pass as an "off" setting.
        Assert.Equal((1, 1, 1, 0), (Preferences.GetInt("soundOn", -1), Preferences.GetInt("musicOn", -1), Preferences.GetInt("vibrateOn", -1),
            Preferences.GetInt("contrastOn", -1)));
        Assert.Equal(0, settings.failIndex);
    }

    [Theory]
    [InlineData("SoundButton", "soundOn")]
    [InlineData("MusicButton", "musicOn")]
    [InlineData("VibrateButton", "vibrateOn")]
    [InlineData("ContrastButton", "contrastOn")]
    public void ATapOnASwitchFlipsItStoresItAndChangesItsIcon(string button, string key)
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[3]);
        Assert.Equal(GameState.settingsView, UIManager.state);
        var settings = SettingsView.instance!;
        // Read rather than assumed, because contrast starts at 0 and the other three at 1. The
        // expression 1 - before then fits both: 1 becomes 0 and 0 becomes 1.
        int before = Preferences.GetInt(key, -1);
        var icon = Switch(button).Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        var iconBefore = icon.Sprite;
        _game.Tap(Switch(button));
        Assert.Equal(1 - before, Preferences.GetInt(key, -1));
        Assert.NotEqual(iconBefore, icon.Sprite);
        // The flags are separate properties, so the preference key picks which one to read; the
        // last arm serves contrastOn.
        bool now = key switch
        {
            "soundOn" => settings.soundOn,
            "musicOn" => settings.musicOn,
            "vibrateOn" => settings.vibrateOn,
            _ => settings.contrastOn,
        };
        Assert.Equal(before == 0, now);
        var stored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(_game.DataPath, Preferences.FileName)))!;
        // Looks at the file itself, so a value held just in memory fails. The text is cut from the
        // quoted key to key length plus 40 characters, 47 for "soundOn", and must contain the new
        // digit; the range throws if the key is absent or less text follows.
        Assert.Contains((1 - before).ToString(System.Globalization.CultureInfo.InvariantCulture), stored.ToJsonString()[stored.ToJsonString().IndexOf("\"" + key + "\"", StringComparison.Ordinal)..][..(key.Length + 40)]);
        _game.Tap(SettingsView.instance!.container!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Close"));
        Assert.Equal(GameState.mainView, UIManager.state);
        Assert.False(settings.active);
    }

    private void CloseSettings() =>
        _game.Tap(SettingsView.instance!.container!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Close"));

    /// <summary>
    /// Walks through the moments at which a tune could be started again, and checks after a wait at
    /// each that the switch still holds.
    /// </summary>
    [Fact]
    public void MusicSwitchedOffDuringALevelIsSilentThroughTheLevelCompleteScreenTheNextLevelAndTheMenu()
    {
        _game.Step(3);
        var manager = _game.Manager;
        var tune = manager.musicSource!;
        _game.Tap(MainView.instance!.buttons[0]);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView && tune.IsPlaying, 10));
        // Equal volumes show the mixer lets the music through in full, which gives the later zero
        // its meaning.
        Assert.Equal(tune.Volume, tune.EffectiveVolume);

        _game.Tap(GameView.instance!.container!.Transform.Find("SettingsButton")!.SceneObject.GetComponent<Button>()!);
        Assert.Equal(GameState.settingsView, UIManager.state);
        _game.Tap(Switch("MusicButton"));
        Assert.False(tune.IsPlaying);
        Assert.Equal(0, tune.EffectiveVolume);
        CloseSettings();
        // Settings opened over a level return to that level, not to the menu.
        Assert.Equal(GameState.gameView, UIManager.state);
        // Half a second of frames gives anything that restarts the tune late the time to show
        // itself.
        _game.Step(30);
        Assert.False(tune.IsPlaying);

        int level = manager.level!.id;
        // The solve goes into the database first; LevelCompleted then only has to bring up the
        // result.
        Assert.True(_game.Db.DidSolveLevel(level, 3));
        UIManager.LevelCompleted(level, true, 3);
        var complete = LevelCompleteView.instance!;
        Assert.True(_game.StepUntil(() => complete.active, 60));
        _game.Step(30);
        Assert.False(tune.IsPlaying);
        _game.Tap(complete.continueButton!);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView && manager.level?.id != level, 30));
        _game.Step(30);
        Assert.False(tune.IsPlaying);
        _game.Tap(GameView.instance.container.Transform.Find("BackButton")!.SceneObject.GetComponent<Button>()!);
        Assert.Equal(GameState.mainView, UIManager.state);
        _game.Step(30);
        Assert.False(tune.IsPlaying);

        _game.Tap(MainView.instance.buttons[3]);
        _game.Tap(Switch("MusicButton"));
        // Switching the music back on must start the tune at once, with no step in between.
        Assert.True(tune.IsPlaying);
        Assert.Equal(tune.Volume, tune.EffectiveVolume);
    }

    [Theory]
    // sound, music, the snapshot the mixer is at
    [InlineData(true, true, "allOn")]
    [InlineData(false, true, "soundOff")]
    [InlineData(true, false, "musicOff")]
    [InlineData(false, false, "allOff")]
    public void TheMixerFollowsTheSoundAndMusicSwitchesAndTheScreensSoundsGoThroughIt(bool sound, bool music, string snapshot)
    {
        var settings = SettingsView.instance!;
        (settings.soundOn, settings.musicOn) = (sound, music);
        var fanfare = LevelCompleteView.instance!.audioSource!;
        var tune = _game.Manager.musicSource!;
        Assert.Equal(snapshot, settings.allOnSnapshot!.Mixer.CurrentSnapshot?.Name);
        // A muted source keeps its own Volume and only EffectiveVolume drops. With sound off and
        // music on, the fanfare is expected at 0 and the tune at its full Volume.
        Assert.Equal(sound ? fanfare.Volume : 0, fanfare.EffectiveVolume);
        Assert.Equal(music ? tune.Volume : 0, tune.EffectiveVolume);
    }
}

/// <summary>The high-contrast switch reaches the balls the next time a level is built.</summary>
public sealed class ContrastSwitchTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheContrastSettingTakesTheBallSShineAway(bool contrast)
    {
        _game.Step(3);
        // Must come before the tap that starts the level, since the balls take the setting when
        // they are built.
        SettingsView.instance!.contrastOn = contrast;
        _game.Tap(MainView.instance!.buttons[0]);
        _game.Step(5);
        var ball = _game.Manager.ballList[0];
        Assert.NotNull(ball.shineObject);
        // The shine object exists in both cases and is merely switched inactive: contrast true
        // expects ActiveSelf false.
        Assert.Equal(!contrast, ball.shineObject!.SceneObject.ActiveSelf);
    }
}
