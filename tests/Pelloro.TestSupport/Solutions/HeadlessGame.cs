namespace Pelloro.TestSupport;

/// <summary>
/// The whole game headless with the packaged content installed. It starts as a player does: a finger taps the
/// main menu's play button, which puts the player's current level in play. A data folder it made itself goes with it.
/// </summary>
public sealed class HeadlessGame : MainSceneHost
{
    /// <param name="beforePlay">What the player's data holds before the play button is tapped (the level they stand on, say).</param>
    public HeadlessGame(string? dataPath = null, Action<HeadlessGame>? beforePlay = null)
        : base(dataPath ?? Path.Combine(Path.GetTempPath(), "pelloro-solutions", Guid.NewGuid().ToString("N")), levelSort: 50, ownsFolder: dataPath == null)
    {
        beforePlay?.Invoke(this);
        TapPlay();
    }

    /// <summary>
    /// Opens the level the way a deep link to a level at hand does and steps until it is built in the game view;
    /// false when it never was.
    /// </summary>
    public bool Open(int id)
    {
        Manager.DidGetSpecificLevel(id);
        // The switch clears the old level at once; the build counts again a frame later.
        int generation = Manager.levelGeneration;
        bool built = Host.RunUntil(() => Manager.levelGeneration > generation && Manager.level?.id == id && UIManager.state == GameState.gameView, 10);
        Step(2);
        return built;
    }

    /// <summary>A finger taps the main menu's play button, and the frames pass until the level it opens is built.</summary>
    public void TapPlay()
    {
        Input.MovePointer(ScreenPoints.CentreOf(MainView.instance!.buttons[0]));
        Step();
        Input.PressButton();
        Step();
        Input.ReleaseButton();
        if (!Host.RunUntil(() => UIManager.state == GameState.gameView && Manager.levelObjects != null, 10))
            throw new InvalidOperationException("the main menu's play button opened no level");
        Step(2);
    }
}
