namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's main scene with a guide that opens one screen after another, each through the handler its button
/// calls, and on each makes the X server press Escape on the keyboard, as a player does; it prints the screen
/// before and after, one line each. Last it asks the window to close as a window manager's close button does.
/// </summary>
public static class BackKeyTour
{
    public const string SceneName = "Back key tour";

    /// <summary>The start of the line of each screen: "NAME: BEFORE -> AFTER".</summary>
    public const string Mark = "Pelloro test: ";

    public const string ClosingLine = "Pelloro test: closing the window";

    /// <summary>Frames a screen may take to open, or Escape to reach the game, before the guide gives up on it.</summary>
    private const int Patience = 600;

    public static void Build()
    {
        MainScene.Build();
        new SceneObject("BackKeyGuide").AddComponent<Guide>();
    }

    /// <summary>A screen of the tour: how it opens, and when it is open; one that may not open at once is asked again each frame.</summary>
    private sealed record Stop(string Name, Action Open, Func<bool> Ready, bool AskAgain = false);

    private static GameManager Manager => GameManager.instance!;

    private static bool InLevel => UIManager.state == GameState.gameView && Manager.levelObjects != null && Manager.level != null;

    private static Stop[] Stops() =>
    [
        new("main menu", () => { }, () => UIManager.state == GameState.mainView),
        new("stage picker", () => MainView.instance!.StageButtonTapped(), () => Now() == "stages"),
        new("insane picker", () => MainView.instance!.InsaneButtonTapped(), () => Now() == "insane"),
        new("settings", () => MainView.instance!.SettingsButtonTapped(), () => Now() == "settings"),
        new("credits", () => MainView.instance!.CreditsButtonTapped(), () => Now() == "credits"),
        new("skins", () => SkinsView.instance!.SkinsButtonTapped(), () => Now() == "skins"),
        // The ads network's stand-in panel over the stage picker, once a video has loaded.
        new("rewarded video", () =>
        {
            if (Now() == "main menu")
                MainView.instance!.StageButtonTapped();
            else if (Now() == "stages" && Varnex.IsRewardedVideoAvailable())
                Varnex.ShowRewardedVideo(null);
        }, () => Now() == "ad", AskAgain: true),
        new("message with Cancel", () =>
        {
            Home();
            PopupView.instance!.Setup("Question", "Go on?", "OK", "Cancel", null, null, null, false);
        }, () => Now() == "popup"),
        new("message with only OK", () => PopupView.instance!.Setup("Note", "Noted.", "OK", null, null, null, null, false), () => Now() == "popup"),
        new("consent question", () =>
        {
            PopupView.instance!.OKButtonTapped();
            GDPRPopup.instance!.Show();
        }, () => Now() == "consent"),
        new("level from the main menu", () =>
        {
            GDPRPopup.instance!.Hide();
            MainView.instance!.PlayButtonTapped();
        }, () => InLevel),
        new("level from the stage picker", () =>
        {
            MainView.instance!.StageButtonTapped();
            OpenLevelFromPicker();
        }, () => InLevel),
        // The settings open once the level plays: a level switch entering play would close them.
        new("settings over the level", () =>
        {
            if (InLevel)
                GameView.instance!.SettingsButtonTapped();
            else if (Now() == "stages")
                OpenLevelFromPicker();
        }, () => Now() == "settings", AskAgain: true),
        new("solved level", () => UIManager.LevelCompleted(Manager.level!.id, false, 3), () => Now() == "complete" && LevelCompleteView.instance!.active),
        new("level editor menu", () =>
        {
            Home();
            MainView.instance!.LevelEditorButtonTapped();
        }, () => Now() == "editor menu"),
        new("level in the editor", () =>
        {
            if (Now() == "main menu")
                MainView.instance!.LevelEditorButtonTapped();
            else if (Now() == "editor menu")
                LevelEditorMenu.instance!.OpenLevel(Manager.playerData.level_id);
        }, () => Now() == "editor", AskAgain: true),
    ];

    /// <summary>What the pickers' home button does.</summary>
    private static void Home() => UIManager.StateDidChange(GameState.mainView);

    /// <summary>What a level cell of the stage picker does.</summary>
    private static void OpenLevelFromPicker()
    {
        StageView.instance!.Hide();
        Manager.SwitchToLevel(Manager.playerData.level_id, false);
    }

    /// <summary>The topmost screen, in a word.</summary>
    private static string Now()
    {
        if (AdsService.IsAdShowing)
            return "ad";
        if (GDPRPopup.instance is { active: true })
            return "consent";
        if (PopupView.instance is { active: true })
            return "popup";
        if (SettingsView.instance is { active: true })
            return "settings";
        if (CreditsView.instance is { active: true })
            return "credits";
        if (SkinsView.instance is { active: true })
            return "skins";
        if (StageView.instance is { active: true })
            return "stages";
        if (InsaneView.instance is { active: true })
            return "insane";
        return UIManager.state switch
        {
            GameState.mainView => "main menu",
            GameState.gameView => LevelEditor.instance is { levelEditorEnabled: true } ? "editor" : "level",
            GameState.levelCompletedView => "complete",
            GameState.levelEditorMenuView => "editor menu",
            var other => other.ToString(),
        };
    }

    private sealed class Guide : Component
    {
        private enum Step { Open, Press, Release, Settle, Close }

        private Stop[] _stops = [];
        private int _index;
        private Step _step;
        private int _frames;
        private string _before = "";
        private readonly FakeX _x = new();

        protected override void OnStart()
        {
            _stops = Stops();
            // The keyboard goes to the window under the pointer: the game's, in its middle.
            var window = Raylib_cs.Raylib.GetWindowPosition();
            _x.MovePointer((int)window.X + Screen.Width / 2, (int)window.Y + Screen.Height / 2);
            _x.FocusUnderPointer();
        }

        protected override void OnDestroy() => _x.Dispose();

        protected override void OnFrame()
        {
            _frames++;
            switch (_step)
            {
                case Step.Open when _index == _stops.Length:
                    Console.WriteLine(ClosingLine);
                    _x.CloseWindowUnderPointer();
                    _step = Step.Close;
                    break;
                case Step.Open:
                    if (_frames == 1 || (_stops[_index].AskAgain && !_stops[_index].Ready()))
                        _stops[_index].Open();
                    if (_stops[_index].Ready())
                    {
                        _before = Now();
                        Key(true);
                        Next(Step.Press);
                    }
                    else if (_frames > Patience)
                    {
                        Console.WriteLine($"{Mark}{_stops[_index].Name}: did not open");
                        NextStop();
                    }
                    break;
                case Step.Press when Input.GetKey(KeyCode.Escape) || AdsService.IsAdShowing != (_before == "ad"):
                    Key(false);
                    Next(Step.Release);
                    break;
                case Step.Release when !Input.GetKey(KeyCode.Escape):
                    Next(Step.Settle);
                    break;
                // What Escape opens a frame after it (a level) has had its frame.
                case Step.Settle when _frames > 2:
                    Console.WriteLine($"{Mark}{_stops[_index].Name}: {_before} -> {Now()}");
                    NextStop();
                    break;
                case Step.Press or Step.Release when _frames > Patience:
                    Console.WriteLine($"{Mark}{_stops[_index].Name}: Escape did not reach the game");
                    Key(false);
                    NextStop();
                    break;
            }
        }

        private void Next(Step step)
        {
            _step = step;
            _frames = 0;
        }

        private void NextStop()
        {
            _index++;
            Next(Step.Open);
        }

        private void Key(bool down) => _x.Key(FakeX.EscapeKey, down);
    }
}
