/*
 * Checks how the game manager loads the theme pack, picks a theme by index and applies it to
 * walls, background and cut colour, and when it plays music. The usual path is LoadThemePack,
 * SetTheme to choose, then SetupTheme to apply, with the admin settings able to override the
 * outcome. The packs live in the shared Assets registry, so Dispose registers the game's own
 * templates again.
 */
using Pelloro.Engine;
using Pelloro.Engine.Audio;
using Pelloro.Engine.Rendering;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Character;

/// <summary>The stage looks on the main scene: the pack, the choice by stage, the admin overrides and the music.</summary>
public sealed class ThemeTests : IDisposable
{
    private readonly LevelHost _game = new();

    private GameManager Manager => _game.Manager;

    private AdminSettingsView Admin => AdminSettingsView.instance!;

    public ThemeTests()
    {
        // The looks have to be registered before LoadThemePack, which reads the pack from the
        // registry.
        ThemeLooks.Register();
        Manager.LoadThemePack();
    }

    [Fact]
    public void EveryThemeHasItsOwnPictureUnderItsPath()
    {
        var themes = Manager.themePack!.themeList;
        Assert.True(themes.Count >= 4, "the packaged stages name themes 0 to 3");
        var pictures = themes.Select(t => Assets.Load<Material>(ThemeLooks.BackgroundPrefix + t.path)!.MainTexture!).ToList();
        Assert.Equal(themes.Count, pictures.Distinct().Count());
        // Backgrounds must be upright: wider than 100 pixels and taller than they are wide.
        Assert.All(pictures, p => Assert.True(p.Width > 100 && p.Height > p.Width));
        // Each theme's index must equal its place in the list, as the list is addressed by that
        // number.
        Assert.Equal(themes.Select((_, i) => i), themes.Select(t => t.index));
    }

    /// <summary>
    /// Index 1 is in the pack and is used silently; 99 and -3 lie beyond either end, so both give
    /// theme 0 and a log line.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(99, 0, true)]
    [InlineData(-3, 0, true)]
    public void AStageThemeOutsideThePackFallsBackToTheFirstAndSaysSo(int index, int expected, bool logged)
    {
        // Cleared so that a line from earlier loading cannot pass for this warning.
        Log.Clear();
        Manager.SetTheme(index);
        Assert.Same(Manager.themePack!.themeList[expected], Manager.theme);
        Assert.Equal(logged, Log.Lines.Any(l => l.Text.Contains("outside the")));
    }

    [Fact]
    public void WithTheInterfaceSwitchOffEveryLevelShowsTheFirstTheme()
    {
        Admin.UIOn = false;
        // Theme 2 is a valid choice, so only the switch can explain the first theme being shown.
        Manager.SetTheme(2);
        Assert.Same(Manager.themePack!.themeList[0], Manager.theme);
    }

    [Fact]
    public void SettingUpALookColoursTheWallsAndTheBackgroundWithThePicture()
    {
        Manager.SetTheme(3);
        // SetTheme only chooses; the checks on materials and colours below need SetupTheme to have
        // applied the choice.
        Manager.SetupTheme();
        var theme = Manager.theme;
        Assert.Equal(theme.frameColor, Manager.wallMaterial!.Color);
        Assert.Equal(theme.cutColor, Manager.cutColor);
        Assert.Same(Manager.bgMaterial, Manager.bgRenderer!.SharedMaterial);
        Assert.NotNull(Manager.bgTexture);
        Assert.Same(Manager.bgTexture, Manager.bgMaterial!.MainTexture);
        Assert.Equal(theme.bgColor, Manager.bgMaterial.Color);
    }

    [Fact]
    public void TheCutOverrideHoldsEvenWithoutTheBackgroundOverride()
    {
        Admin.overrideCutOn = true;
        Admin.cutColor = new Color(0.1f, 0.9f, 0.3f);
        Manager.SetTheme(1);
        Manager.SetupTheme();
        Assert.Equal(Admin.cutColor, Manager.cutColor);
        // With only the cut override on, the background colour must still be the theme's.
        Assert.Equal(Manager.theme.backgroundColor1, Manager.backgroundColor1);
    }

    [Fact]
    public void TheBackgroundOverrideShowsTheAdminsChosenPicture()
    {
        Admin.overrideBGOn = true;
        // The admin's picture is number 2 while the stage asks for 0, so the two cannot be
        // confused.
        Admin.bgIndex = 2;
        Admin.topColor = new Color(0.2f, 0.2f, 0.2f);
        Manager.SetTheme(0);
        Manager.SetupTheme();
        var chosen = Manager.themePack!.themeList[2];
        Assert.Same(Assets.Load<Material>(ThemeLooks.BackgroundPrefix + chosen.path), Manager.bgMaterial);
        Assert.Equal(Admin.topColor, Manager.backgroundColor1);
    }

    [Fact]
    public void AMissingPackLeavesTheDefaultLook()
    {
        // Registering null under the pack's path makes the load fail. The finally block puts the
        // looks back even if an assertion throws.
        Assets.Register<ThemePack>(ThemeLooks.PackPath, null!);
        try
        {
            Log.Clear();
            Manager.LoadThemePack();
            Manager.SetTheme(2);
            Assert.Contains(Log.Lines, l => l.Text == "could not load from resources: ThemePack");
            Assert.Equal(new Theme().backgroundColor1, Manager.theme.backgroundColor1);
        }
        finally
        {
            ThemeLooks.Register();
        }
    }

    [Fact]
    public void MusicPausesAndResumesOnlyWhenItShould()
    {
        var music = ThemeLooks.BuildMusicSource();
        Assert.True(music.Loop);
        Manager.musicSource = music;
        SettingsView.instance!.musicOn = false;
        Manager.ResumeMusic();
        Assert.False(music.IsPlaying);
        // Pausing music that is not playing must leave it unpaused.
        Manager.PauseMusic();
        Assert.False(music.IsPaused);

        SettingsView.instance.musicOn = true;
        Manager.ResumeMusic();
        Assert.True(music.IsPlaying);
        Manager.PauseMusic();
        Assert.True(music.IsPaused);
    }

    [Fact]
    public void TheMusicLoopsWithoutAClick()
    {
        var clip = Assets.Load<AudioClip>(ThemeLooks.MusicPath)!;
        Assert.InRange(clip.Length, 5, 15);
        var s = clip.Samples;
        // When the clip loops, the last sample is followed by the first; a jump of 0.05 or more
        // between them could be heard as a click.
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.05f, $"the loop jumps from {s[^1]} to {s[0]}");
        // The loudest sample must exceed 0.2, so the clip is not near silence, and stay within 1,
        // the full scale.
        Assert.True(s.Max(MathF.Abs) is > 0.2f and <= 1f);
    }

    public void Dispose()
    {
        _game.Dispose();
        // Later tests see the game's own pack again.
        GameTemplates.Register();
    }
}
