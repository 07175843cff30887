using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Game;

/// <summary>
/// The whole game headless on a fresh data folder, levels added by the test; the main menu's play button is
/// pressed in code, and the log starts empty once the player's current level is in play. A data folder it made itself
/// goes with it.
/// </summary>
public sealed class LevelHost : MainSceneHost
{
    public LevelHost(string? dataPath = null)
        : base(dataPath ?? Path.Combine(Path.GetTempPath(), "pelloro-tests", Guid.NewGuid().ToString("N")), levelSort: 1, ownsFolder: dataPath == null)
    {
        // The game opens on the main menu; its play button puts the player's current level in play.
        Manager.PlayButtonTapped();
        Host.Step();
        Log.Clear();
    }

    /// <summary>Switches to the level the way the road does and steps until its build has run.</summary>
    public void Open(int id)
    {
        int generation = Manager.levelGeneration;
        Manager.SwitchToLevel(id, false);
        Assert.True(StepUntil(() => Manager.levelGeneration > generation + 1 && Manager.level?.id == id, 10), "the level was not built");
        Step(2);
    }

    protected override void Release() => Time.NowOverride = null;
}
