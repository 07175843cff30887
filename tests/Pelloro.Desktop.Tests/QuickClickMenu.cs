using System.Numerics;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's main menu with a clicker that, once the menu has been drawn a few times, puts the pointer on PLAY and,
/// once the game has seen it there, makes the X server press and release the left button in one go, as a
/// touchpad's tap does; it then notes, one line a frame, what the game saw of the button, and ends the run once the
/// level is open. In <see cref="UnfocusedSceneName"/> another window holds the keyboard's focus all along.
/// </summary>
public static class QuickClickMenu
{
    public const string SceneName = "Quick click menu";
    public const string UnfocusedSceneName = "Quick click menu, focus elsewhere";

    /// <summary>The frame from which the clicker goes to work.</summary>
    public const int StartFrame = 10;

    /// <summary>The line of a frame in which the game saw the primary button go down, up or held.</summary>
    public const string SeenPrefix = "Pelloro test: seen ";

    public const string OpenedLine = "Pelloro test: the level is open";

    public const string UnfocusedLine = "Pelloro test: another window has the focus";

    public static void Build(bool focusElsewhere)
    {
        MainScene.Build();
        new SceneObject("Clicker").AddComponent<Clicker>().focusElsewhere = focusElsewhere;
    }

    private sealed class Clicker : Component
    {
        public bool focusElsewhere;
        private readonly FakeX _x = new();
        private int _frame;
        private Vector2? _target;
        private bool _clicked;
        private bool _done;

        protected override void OnDestroy() => _x.Dispose();

        protected override void OnFrame()
        {
            if (_done)
                return;
            _frame++;
            if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0) || Input.GetMouseButton(0))
            {
                string state = Input.GetMouseButtonDown(0) ? "down" : Input.GetMouseButtonUp(0) ? "up" : "held";
                Console.WriteLine($"{SeenPrefix}{state} at frame {_frame}");
            }
            if (UIManager.state == GameState.gameView)
            {
                Console.WriteLine(OpenedLine);
                _done = true;
                AppInfo.Quit();
                return;
            }
            if (_frame < StartFrame || _clicked)
                return;
            if (focusElsewhere && _frame == StartFrame)
            {
                // Beside the game's window, so that the pointer on PLAY is not over it.
                var window = Raylib.GetWindowPosition();
                _x.FocusWindowOfItsOwn((int)window.X + Screen.Width + 20, (int)window.Y);
                return;
            }
            if (focusElsewhere && _target is null && Raylib.IsWindowFocused())
                return;
            if (_target is not { } target)
            {
                if (focusElsewhere)
                    Console.WriteLine(UnfocusedLine);
                _target = target = PlayCentre();
                var window = Raylib.GetWindowPosition();
                _x.MovePointer((int)(window.X + target.X), (int)(window.Y + Screen.Height - target.Y));
                return;
            }
            // The click comes once the game has the pointer on PLAY, as a player's would.
            if (Vector2.Distance(new Vector2(Input.MousePosition.X, Input.MousePosition.Y), target) > 1.5f)
                return;
            _x.Click(FakeX.LeftButton);
            _clicked = true;
        }

        private static Vector2 PlayCentre()
        {
            Canvas.ForceUpdateCanvases();
            var rect = RectTransform.Of(MainView.instance!.buttons[0].SceneObject);
            var r = rect.Rect;
            return rect.LocalToScreenPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }
    }
}
