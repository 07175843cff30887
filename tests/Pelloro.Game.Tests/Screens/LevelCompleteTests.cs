namespace Pelloro.Game.Tests.Screens;

/// <summary>The level-complete screen's star row by the star rule, its timing, and the coin counter.</summary>
public sealed class LevelCompleteTests : IDisposable
{
    private readonly ScreensHost game = new();

    public void Dispose() => game.Dispose();

    private LevelCompleteView OpenCompleted(int target, int cuts)
    {
        game.Step(3);
        game.Tap(MainView.instance!.buttons[0]);
        game.Step(5);
        game.Manager.levelData!.star3 = target;
        game.Manager.sliceNum = cuts;
        var view = LevelCompleteView.instance!;
        view.Show(game.Manager.playerData.level_id, 3);
        return view;
    }

    [Theory]
    // target, cuts, stars shown, label under star 2, label under star 3
    [InlineData(4, 3, 3, "", "")]
    [InlineData(4, 4, 3, "", "")]
    [InlineData(4, 5, 2, "", "4 cuts")]
    [InlineData(4, 6, 1, "5 cuts", "4 cuts")]
    [InlineData(0, 1, 3, "", "")]
    [InlineData(0, 2, 2, "", "1 cut")]
    public void The_star_row_follows_the_cuts_against_the_three_star_target(int target, int cuts, int shown, string label2, string label3)
    {
        var view = OpenCompleted(target, cuts);
        game.Step(120);
        Assert.Equal(shown, view.shownStars);
        Assert.Equal(view.glowingStar, view.star1!.Sprite);
        Assert.Equal(shown > 1 ? view.glowingStar : view.emptyStar, view.star2!.Sprite);
        Assert.Equal(shown > 2 ? view.glowingStar : view.emptyStar, view.star3!.Sprite);
        Assert.Equal(label2, view.star2Label!.Value);
        Assert.Equal(label3, view.star3Label!.Value);
        Assert.Equal(Math.Max(1, target), game.Manager.levelData!.star3);
    }

    [Fact]
    public void The_screen_shows_after_0_8_s_and_the_stars_light_at_1_2_1_4_and_1_6_s()
    {
        var view = OpenCompleted(1, 1);
        float start = Time.GameTime;
        float Until(Func<bool> what)
        {
            Assert.True(game.StepUntil(what, 200));
            return Time.GameTime - start;
        }
        float shown = Until(() => view.active);
        float first = Until(() => view.star1!.Sprite == view.glowingStar);
        float second = Until(() => view.star2!.Sprite == view.glowingStar);
        float third = Until(() => view.star3!.Sprite == view.glowingStar);
        Assert.InRange(shown, 0.79f, 0.85f);
        Assert.InRange(first, 1.19f, 1.27f);
        Assert.InRange(second, 1.39f, 1.47f);
        Assert.InRange(third, 1.59f, 1.67f);
        Assert.True(ScreensHost.Visible(view.continueButton));
    }

    [Theory]
    // sound, music, vibration
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_celebration_sounds_stops_the_music_and_buzzes_only_as_the_switches_allow(bool sound, bool music, bool vibrate)
    {
        var settings = SettingsView.instance!;
        (settings.soundOn, settings.musicOn, settings.vibrateOn) = (sound, music, vibrate);
        var view = LevelCompleteView.instance!;
        var tune = new SceneObject("Music").AddComponent<AudioSource>();
        tune.Clip = ScreenSounds.Fanfare;
        tune.Loop = true;
        tune.Play();
        view.musicSource = tune;
        Haptics.Clear();
        OpenCompleted(1, 1);
        Assert.True(game.StepUntil(() => view.active, 60));
        Assert.Equal(sound, view.confettiSource!.IsPlaying);
        game.Step(13);
        Assert.Equal(sound, view.audioSource!.IsPlaying);
        Assert.Equal(!music, tune.IsPlaying);
        game.Step(60);
        Assert.Equal(vibrate ? 3 : 0, Haptics.Requests.Count(r => r == HapticImpact.Heavy));
    }

    [Fact]
    public void The_coin_label_counts_to_the_new_balance_over_two_seconds_and_restarts_from_what_it_shows()
    {
        game.Step(3);
        var coins = LevelCompleteView.instance!.container!.GetComponentInChildren<CoinsButton>(true)!;
        LevelCompleteView.instance.Show(game.Manager.playerData.level_id, 3);
        game.Step(60);
        Assert.Equal("0", coins.label!.Value);
        game.Manager.playerData.coins = 100;
        game.Step(30);
        int midway = coins.coins;
        Assert.InRange(midway, 1, 99);
        game.Manager.playerData.coins = 200;
        game.Step(1);
        Assert.InRange(coins.coins, midway, 200);
        Assert.True(game.StepUntil(() => coins.label.Value == "200", 130));
        game.Step(20);
        Assert.Equal("200", coins.label.Value);
    }
}
