using System.Globalization;

namespace Pelloro;

/// <summary>
/// Keeps the game smooth on weak devices: a smoothed frame rate steps the quality down or up one level at a
/// time; devices without Vulkan stay at the lowest level. Also draws the testers' frame-rate overlay.
/// </summary>
public sealed partial class OptimizeFPS : Behaviour
{
    public enum Quality { High, Medium, Low }

    private const int FramesBeforeStepping = 300;
    private const int MiniLogLines = 5;

    public static OptimizeFPS? instance;

    public Quality quality;
    public float fps = 60;
    public const float lowThreshold = 55;
    public const float highThreshold = 59;
    public bool miniLogVisible;
    public Text? debugText;
    public Text? miniLogText;
    public List<string> miniLog = [];
    public int counter;

    /// <summary>Kept with the other counters; no step reads or moves it.</summary>
    public int changeNum;

    private static bool LockedToLow => !QualitySettings.UsesVulkan && !AppInfo.IsEditor;

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnStart()
    {
        quality = (Quality)Math.Clamp(Preferences.GetInt("quality", 0), 0, 2);
        if (miniLogVisible)
            miniLogText = CreateText(null, "banner", 0.69f, 0.18f, "Banner State", 13, Color.Blue, 180, 80);
        if (LockedToLow)
        {
            quality = Quality.Low;
            Log.Info("Not Vulkan, change to low end quality");
        }
        UpdateForQuality(quality);
        if (Preferences.GetInt("show_fps", 0) == 1)
            StartShowFPS();
    }

    protected override void OnFrame()
    {
        if (Time.FrameTime == 0)
            return;
        counter += 1;
        fps = 0.99f * fps + 0.01f * (1 / Time.FrameTime);
        if (counter % 20 != 0)
            return;
        if (counter == FramesBeforeStepping)
            UpdateQualityBasedOnCurrentFPS();
        if (debugText is not null)
            debugText.Value = fps.ToString("0.0", CultureInfo.InvariantCulture) + " fps. " + quality;
    }

    public void UpdateForQuality(Quality quality)
    {
        QualitySettings.SetLevel((int)quality);
        QualitySettings.MaximumShaderLod = quality switch
        {
            Quality.Low => 200,
            Quality.Medium => 500,
            _ => int.MaxValue,
        };
        SceneObject? light = SceneObject.Find("Directional Light");
        if (light is null)
        {
            Log.Error("Directonal Light not find, problem!!");
            return;
        }
        if (light.GetComponent<Light>() is { } directional)
            directional.Shadows = quality == Quality.High ? LightShadows.Hard : LightShadows.None;
    }

    /// <summary>One step at most per call, and only once the smoothed rate has had 300 frames to settle.</summary>
    public void UpdateQualityBasedOnCurrentFPS()
    {
        if (counter < FramesBeforeStepping)
            return;
        if (LockedToLow)
        {
            Log.Info("Not Vulkan, change to low end quality (Low)");
            return;
        }
        if (fps < lowThreshold && quality != Quality.Low)
        {
            quality += 1;
            UpdateForQuality(quality);
        }
        if (fps > highThreshold && quality != Quality.High)
        {
            quality -= 1;
            UpdateForQuality(quality);
        }
        Preferences.SetInt("quality", (int)quality);
    }
}
