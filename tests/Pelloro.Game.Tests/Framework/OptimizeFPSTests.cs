/*
 * Checks how OptimizeFPS picks a quality level from the measured frame rate, applies it to the
 * settings and the light, and shows it in an overlay. The tests either step frames of a chosen
 * length or write counter and fps directly and call UpdateQualityBasedOnCurrentFPS. The stored
 * quality is 0 for High, 1 for Medium and 2 for Low. A second class repeats the overlay and the
 * quality check inside the running game.
 */
namespace Pelloro.Game.Tests.Framework;

public class OptimizeFPSTests : HostFixture
{
    /// <summary>
    /// Settings, preference and light have to exist before the optimiser's first step, where it
    /// reads them and applies the stored level.
    /// </summary>
    private OptimizeFPS Start(bool vulkan = true, int storedQuality = 0, bool withLight = true)
    {
        Settings.Override("graphics.vulkan", vulkan ? "1" : "0");
        Preferences.SetInt("quality", storedQuality);
        if (withLight)
            new SceneObject("Directional Light").AddComponent<Light>();
        var optimizer = Create<OptimizeFPS>("OptimizeFPS");
        Host.Step();
        return optimizer;
    }

    [Fact]
    public void ASteadyFiftyFramesASecondStepsDownOneLevelAtATime()
    {
        OptimizeFPS optimizer = Start();
        Assert.Equal(LightShadows.Hard, SceneObject.Find("Directional Light")!.GetComponent<Light>()!.Shadows);
        // Stops one frame short of 300, so that the single step below shows that the level changes
        // at the 300th frame and not before.
        while (optimizer.counter < 299)
            Host.Step(1 / 50f);
        Assert.Equal(OptimizeFPS.Quality.High, optimizer.quality);
        Host.Step(1 / 50f);
        Assert.Equal(OptimizeFPS.Quality.Medium, optimizer.quality);
        Assert.Equal((1, 500), (QualitySettings.Level, QualitySettings.MaximumShaderLod));

        // Twenty more frames are enough for the next step down; it does not take another 300.
        Host.RunFrames(20);
        optimizer.fps = 50;
        optimizer.UpdateQualityBasedOnCurrentFPS();
        Assert.Equal(OptimizeFPS.Quality.Low, optimizer.quality);
        // Low is the bottom level, so a further slow reading changes nothing.
        optimizer.UpdateQualityBasedOnCurrentFPS();
        Assert.Equal(OptimizeFPS.Quality.Low, optimizer.quality);
        Assert.Equal((2, 200), (QualitySettings.Level, QualitySettings.MaximumShaderLod));
        Assert.Equal(LightShadows.None, SceneObject.Find("Directional Light")!.GetComponent<Light>()!.Shadows);
        Assert.Equal(2, Preferences.GetInt("quality", -1));
    }

    /// <summary>
    /// Both ends belong to the band: 55 and 59 keep Medium, 54.9 goes down to Low and 59.1 up to
    /// High.
    /// </summary>
    [Theory]
    [InlineData(55f, OptimizeFPS.Quality.Medium)]
    [InlineData(59f, OptimizeFPS.Quality.Medium)]
    [InlineData(54.9f, OptimizeFPS.Quality.Low)]
    [InlineData(59.1f, OptimizeFPS.Quality.High)]
    public void OnlyARateOutsideTheBandMovesTheLevel(float fps, OptimizeFPS.Quality expected)
    {
        OptimizeFPS optimizer = Start(storedQuality: 1);
        // Skips the 300 frames of measuring that must come before a change.
        optimizer.counter = 300;
        optimizer.fps = fps;
        optimizer.UpdateQualityBasedOnCurrentFPS();
        Assert.Equal(expected, optimizer.quality);
    }

    [Fact]
    public void AFrameOfNoTimeIsNotCounted()
    {
        OptimizeFPS optimizer = Start();
        (int counter, float fps) = (optimizer.counter, optimizer.fps);
        // A frame of zero length has no finite rate and would spoil the running average.
        Host.Step(0);
        Assert.Equal((counter, fps), (optimizer.counter, optimizer.fps));
    }

    [Fact]
    public void WithoutVulkanTheLowestLevelStaysAndThePreferenceIsKept()
    {
        OptimizeFPS optimizer = Start(vulkan: false, storedQuality: 0);
        Assert.Equal(OptimizeFPS.Quality.Low, optimizer.quality);
        Assert.True(Logged("Not Vulkan, change to low end quality"));
        optimizer.counter = 300;
        // 60 is above the band and would raise the level on a device with Vulkan.
        optimizer.fps = 60;
        optimizer.UpdateQualityBasedOnCurrentFPS();
        Assert.Equal(OptimizeFPS.Quality.Low, optimizer.quality);
        // Low is forced for this run alone: the stored choice stays 0, and the default of -1 shows
        // that the key is really there.
        Assert.Equal(0, Preferences.GetInt("quality", -1));
    }

    [Fact]
    public void AMissingLightIsReportedAndTheLevelStillApplied()
    {
        Start(storedQuality: 1, withLight: false);
        Assert.Equal(1, QualitySettings.Level);
        Assert.True(Logged("Directonal Light not find, problem!!"));
    }

    [Fact]
    public void TheOverlayShowsTheRateWithOneDecimalAndTheLevel()
    {
        OptimizeFPS optimizer = Start(storedQuality: 1);
        optimizer.ToggleShowFPS();
        Assert.Equal(1, Preferences.GetInt("show_fps", 0));
        // The text holds this placeholder until the first refresh.
        Assert.Equal("FPS", optimizer.debugText!.Value);
        Assert.Equal(("fps", "UI"), (optimizer.debugText.SceneObject.Name, Layers.LayerToName(optimizer.debugText.SceneObject.Layer)));
        // A text stays with the optimiser whichever canvas the caller names.
        Text elsewhere = optimizer.CreateText(new SceneObject("Canvas").Transform, "note", 0.5f, 0.5f, "x", 11, Color.White, 10, 10);
        Assert.Same(optimizer.Transform, elsewhere.SceneObject.Transform.Parent);

        // The next frame is the 40th, on which the overlay is refreshed.
        optimizer.counter = 39;
        // Works the running average backwards. A frame adds a hundredth of its own rate, so 0.99 *
        // old + 0.01 * 60 = 58.66 gives an old value of about 58.65, and the overlay rounds 58.66
        // to 58.7.
        optimizer.fps = (58.66f - 0.01f * 60) / 0.99f;
        Host.Step(1 / 60f);
        Assert.Equal("58.7 fps. Medium", optimizer.debugText.Value);

        optimizer.ToggleShowFPS();
        Assert.Null(optimizer.debugText);
        Assert.True(Logged("showFPS:False"));
    }
}

/// <summary>The optimiser as the game's scene holds it.</summary>
public sealed class OptimizeFPSInGameTests : IDisposable
{
    private readonly Game.LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheScenesOptimiserDrawsItsOverlayOnTheInterfaceCanvasAndStepsAtALevelSetUp()
    {
        OptimizeFPS optimizer = Assert.IsType<OptimizeFPS>(OptimizeFPS.instance);
        optimizer.ToggleShowFPS();
        Text overlay = optimizer.debugText!;
        Assert.NotNull(overlay.GetComponentInParent<Canvas>());
        Assert.True(_game.StepUntil(() => overlay.Value.EndsWith(" fps. Low", StringComparison.Ordinal), 40));

        // A level set-up can change the quality only after 300 counted frames, so the restart has
        // to wait for them.
        while (optimizer.counter < 300)
            _game.Step();
        // Emptied so that the line found below comes from the restart and not from the start of
        // the game.
        Log.Clear();
        _game.Manager.RestartLevel();
        Assert.True(_game.StepUntil(() => Log.Lines.Any(l => l.Text == "Not Vulkan, change to low end quality (Low)"), 10));
    }
}
