using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's main menu with a clicker that, once the menu has been drawn a few times, makes the X server press and
/// release the left button on PLAY in one go, as a touchpad's tap does; it then notes, one line a frame, what the
/// game saw of the button, until the level is open or the run ends.
/// </summary>
public static partial class QuickClickMenu
{
    public const string SceneName = "Quick click menu";

    /// <summary>The frame of the click.</summary>
    public const int ClickFrame = 10;

    /// <summary>The line of a frame in which the game saw the primary button go down, up or held.</summary>
    public const string SeenPrefix = "Pelloro test: seen ";

    public const string OpenedLine = "Pelloro test: the level is open";

    public static void Build()
    {
        MainScene.Build();
        new SceneObject("Clicker").AddComponent<Clicker>();
    }

    private sealed class Clicker : Component
    {
        private int _frame;
        private bool _done;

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
                return;
            }
            if (_frame == ClickFrame)
                ClickPlay();
        }

        private static void ClickPlay()
        {
            Canvas.ForceUpdateCanvases();
            var rect = RectTransform.Of(MainView.instance!.buttons[0].SceneObject);
            var r = rect.Rect;
            var centre = rect.LocalToScreenPoint(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            var window = Raylib.GetWindowPosition();
            nint display = XOpenDisplay(0);
            XTestFakeMotionEvent(display, -1, (int)(window.X + centre.X), (int)(window.Y + Screen.Height - centre.Y), 0);
            XSync(display, 0);
            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
