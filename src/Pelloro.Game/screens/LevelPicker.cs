/*
 * Carries the chosen level and its starting difficulty between runs through Preferences. OnStart
 * fills the slider and labels from the stored values, SetLevel writes the slider's choice back,
 * and the play buttons load the main scene without passing anything to it directly.
 */
using System.Globalization;

namespace Pelloro;

/// <summary>The launcher scene's level chooser: a slider from 1 to 20 and buttons that load the game's scene.</summary>
public class LevelPicker : Behaviour
{
    public const string LauncherSceneName = "LevelPicker";

    public Slider? slider;
    public Text? label;
    public Text? versionLabel;
    public float successRatio;

    /// <summary>
    /// A first run with nothing stored gets level 1 and a ratio of 0.6.
    /// </summary>
    protected override void OnStart()
    {
        Log.Info("LevelPicker Start");
        int n = Preferences.GetInt("level", 1);
        if (slider != null)
        {
            slider.MinValue = 1;
            slider.MaxValue = 20;
            slider.Value = n;
        }
        if (label != null)
            label.Value = "Level " + n.ToString(CultureInfo.InvariantCulture);
        successRatio = Preferences.GetFloat("successRatio", 0.6f);
        UpdateTexts();
    }

    public void SetLevel()
    {
        // The cast drops the fraction, so 7.9 becomes 7; a missing slider counts as 1 and so also
        // takes the reset below.
        int n = (int)(slider?.Value ?? 1);
        Log.Info("LevelPicker SetLevel: " + n.ToString(CultureInfo.InvariantCulture));
        Preferences.SetInt("level", n);
        if (label != null)
            label.Value = "level " + n.ToString(CultureInfo.InvariantCulture);
        // Choosing level 1 starts progress over: rank, score and stage return to 0 and the ratio
        // to 0.6. Other levels leave them as stored.
        if (n == 1)
        {
            successRatio = 0.6f;
            Preferences.SetFloat("successRatio", successRatio);
            Preferences.SetInt("RankLevel", 0);
            Preferences.SetInt("RankScore", 0);
            Preferences.SetInt("stageIndex", 0);
        }
        UpdateTexts();
    }

    public void PlayButtonTapped() => GameHost.Current?.LoadScene(MainScene.SceneName, () => MainScene.Build());

    public void VideoButtonTapped()
    {
        // Stored before the scene is asked for, so the flag is already set while that scene
        // builds.
        Preferences.SetInt("videoRecording", 1);
        PlayButtonTapped();
    }

    public void UpdateTexts()
    {
        if (versionLabel != null)
            versionLabel.Value = AppInfo.ProductName + " v" + AppInfo.Version;
    }
}
