using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's stage picker, opened from the main menu, on which the X server taps Escape quicker than a frame (press
/// and release in one go); the scene prints the screen the game shows a second later and ends the run. In
/// <see cref="PointerSceneName"/> the keyboard goes to the window under the pointer, the game's; in
/// <see cref="ElsewhereSceneName"/> another window holds it, and the tap is that window's.
/// </summary>
public static class QuickKeyPicker
{
    public const string PointerSceneName = "Quick key picker, focus under the pointer";
    public const string ElsewhereSceneName = "Quick key picker, focus elsewhere";

    /// <summary>The line the scene prints, followed by the screen: "stages" or "main menu".</summary>
    public const string AfterPrefix = "Pelloro test: after the tap: ";

    public static void Build(bool focusElsewhere)
    {
        MainScene.Build();
        new SceneObject("KeyTapper").AddComponent<Tapper>().focusElsewhere = focusElsewhere;
    }

    private sealed class Tapper : Component
    {
        public bool focusElsewhere;
        private readonly FakeX _x = new();
        private int _frame, _tapped = -1;

        protected override void OnDestroy() => _x.Dispose();

        protected override void OnFrame()
        {
            _frame++;
            if (_frame == 10)
            {
                var window = Raylib.GetWindowPosition();
                _x.MovePointer((int)window.X + Screen.Width / 2, (int)window.Y + Screen.Height / 2);
                if (focusElsewhere)
                    _x.FocusWindowOfItsOwn((int)window.X + Screen.Width + 20, (int)window.Y);
                else
                    _x.FocusUnderPointer();
                MainView.instance!.StageButtonTapped();
            }
            else if (_tapped < 0 && _frame > 40 && StageView.instance is { active: true })
            {
                _x.TapKey(FakeX.EscapeKey);
                _tapped = _frame;
            }
            else if (_tapped > 0 && _frame == _tapped + 60)
            {
                Console.WriteLine(AfterPrefix + (StageView.instance is { active: true } ? "stages" : UIManager.state == GameState.mainView ? "main menu" : UIManager.state.ToString()));
                AppInfo.Quit();
            }
        }
    }
}
