/*
 * Builds a LevelPicker by hand with its slider and two labels, steps the host once so that it
 * fills them in, then calls SetLevel for level 7 and for level 1 and compares what each leaves in
 * Preferences.
 */
namespace Pelloro.Game.Tests.Screens;

/// <summary>The launcher scene's level chooser and what it keeps.</summary>
public sealed class LevelPickerTests : HostFixture
{
    [Fact]
    public void TheSliderSLevelIsStoredAndLevelOneResetsTheLauncherSValues()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var picker = new SceneObject("LevelPicker").AddComponent<LevelPicker>();
        picker.slider = UiKit.Child(canvas, "Slider").AddComponent<Slider>();
        picker.label = UiKit.Child(canvas, "Label").AddComponent<Text>();
        picker.versionLabel = UiKit.Child(canvas, "Version").AddComponent<Text>();
        Host.Step();
        Assert.Equal("Level 1", picker.label.Value);
        Assert.Equal((1f, 20f), (picker.slider.MinValue, picker.slider.MaxValue));
        Assert.Equal(AppInfo.ProductName + " v" + AppInfo.Version, picker.versionLabel.Value);

        // A rank other than zero is planted first, so that level 7 can be seen to keep it and
        // level 1 to clear it.
        Preferences.SetInt("RankLevel", 4);
        picker.slider.Value = 7;
        picker.SetLevel();
        Assert.Equal("level 7", picker.label.Value);
        Assert.Equal(7, Preferences.GetInt("level"));
        Assert.Equal(4, Preferences.GetInt("RankLevel"));

        picker.slider.Value = 1;
        picker.SetLevel();
        Assert.Equal(1, Preferences.GetInt("level"));
        // The fallback of -1 tells a stored 0 from a missing key: the reset has to write the
        // zeros, not just delete the entries.
        Assert.Equal((0, 0, 0), (Preferences.GetInt("RankLevel", -1), Preferences.GetInt("RankScore", -1), Preferences.GetInt("stageIndex", -1)));
        Assert.Equal(0.6f, Preferences.GetFloat("successRatio"));
    }
}
