using Pelloro.Desktop;
using Pelloro.Desktop.Tests;

/// <summary>
/// Lets a test run the desktop program on a scene of its own: the runtime calls this before the program's
/// Main when the test names this assembly in DOTNET_STARTUP_HOOKS, and it runs the scene that
/// PELLORO_TEST_SCENE names with the program's own options on the data folder PELLORO_TEST_SCENE_DATA names, then
/// ends the process with its exit code.
/// Without that variable the program starts as usual.
/// </summary>
internal static class StartupHook
{
    public const string SceneVariable = "PELLORO_TEST_SCENE";

    /// <summary>The data folder the test gives the scene's run: a folder of the test run's, which goes with it.</summary>
    public const string DataVariable = "PELLORO_TEST_SCENE_DATA";

    private static readonly Dictionary<string, Action<DesktopOptions>> Scenes = new()
    {
        [SkinsBoard.SceneName] = _ => SkinsBoard.Build(),
        [WideWindow.SceneName] = WideWindow.Build,
        [FireBoard.SceneName] = _ => FireBoard.Build(),
        [QuickClickMenu.SceneName] = _ => QuickClickMenu.Build(focusElsewhere: false),
        [QuickClickMenu.UnfocusedSceneName] = _ => QuickClickMenu.Build(focusElsewhere: true),
        [LevelLinkContinue.SceneName] = LevelLinkContinue.Build,
        [BackKeyTour.SceneName] = _ => BackKeyTour.Build(),
        [QuickKeyPicker.PointerSceneName] = _ => QuickKeyPicker.Build(focusElsewhere: false),
        [QuickKeyPicker.ElsewhereSceneName] = _ => QuickKeyPicker.Build(focusElsewhere: true),
        [SolvedLevelTour.EscapeThenPlay] = _ => SolvedLevelTour.Build(skins: false),
        [SolvedLevelTour.Skins] = _ => SolvedLevelTour.Build(skins: true),
        [QuittingScene.SceneName] = _ => QuittingScene.Build(),
        [PlayerTour.SkipChain] = _ => PlayerTour.Build(PlayerTour.SkipChain),
        [PlayerTour.SettingsClosedByEscape] = _ => PlayerTour.Build(PlayerTour.SettingsClosedByEscape),
        [PlayerTour.SettingsClosedByX] = _ => PlayerTour.Build(PlayerTour.SettingsClosedByX),
        [PlayerTour.Resized] = _ => PlayerTour.Build(PlayerTour.Resized),
        [PlayerTour.Roulette] = _ => PlayerTour.Build(PlayerTour.Roulette),
        [WindowShapeTour.LevelResized] = _ => WindowShapeTour.Build(WindowShapeTour.LevelResized),
        [WindowShapeTour.SettingsResized] = _ => WindowShapeTour.Build(WindowShapeTour.SettingsResized),
        [WindowShapeTour.PlateAfterAd] = _ => WindowShapeTour.Build(WindowShapeTour.PlateAfterAd),
        [ContrastBoard.SceneName] = ContrastBoard.Build,
        [QuickStrokeTour.OneFrame] = options => QuickStrokeTour.Build(options, QuickStrokeTour.OneFrame),
        [QuickStrokeTour.TwoFrames] = options => QuickStrokeTour.Build(options, QuickStrokeTour.TwoFrames),
    };

    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(SceneVariable) is not { } name || !Scenes.TryGetValue(name, out var build))
            return;
        var args = Environment.GetCommandLineArgs().Skip(1).ToArray();
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Environment.Exit(2);
        }
        if (Environment.GetEnvironmentVariable(DataVariable) is not { Length: > 0 } data)
        {
            Console.Error.WriteLine(DataVariable + " names no data folder for the scene");
            Environment.Exit(2);
            return;
        }
        Environment.Exit(DesktopApp.Run(options, data, name, () => build(options)));
    }
}
