using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's main scene in a landscape window, twice as wide as the design's shape allows for (or as wide as
/// <see cref="SizeVariable"/> says). With <see cref="ScreenVariable"/> the scene goes from the level it opens to
/// one of the screens a player meets, and on the run's last frame prints what a test measures the picture
/// against: the banner's height, every control's and every menu ball's rectangle and the backdrop picture's
/// left and right edges, all in window pixels from the top left.
/// </summary>
public static class WideWindow
{
    public const string SceneName = "Wide window";
    public const int Width = 960;
    public const int Height = 540;

    /// <summary>The window's size as "WIDTHxHEIGHT".</summary>
    public const string SizeVariable = "PELLORO_WIDE_SIZE";

    /// <summary>
    /// The screen to show: "level", "menu" (Home from the level), "stages" (then STAGES) or "complete" (the level
    /// solved). The level is the one the run opens, or without one the one PLAY opens from the menu.
    /// </summary>
    public const string ScreenVariable = "PELLORO_WIDE_SCREEN";

    /// <summary>The start of each line the scene prints.</summary>
    public const string Mark = "wide:";

    /// <summary>Widens the program's window, then builds the main scene with that level open as a deep link opens it.</summary>
    public static void Build(DesktopOptions options)
    {
        var (width, height) = (Width, Height);
        if (Environment.GetEnvironmentVariable(SizeVariable) is { } size && size.Split('x') is [var w, var h])
            (width, height) = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
        Raylib.SetWindowSize(width, height);
        MainScene.Build(options.LevelId);
        if (Environment.GetEnvironmentVariable(ScreenVariable) is { } screen)
        {
            var driver = new SceneObject("WideScreenDriver").AddComponent<ScreenDriver>();
            driver.screen = screen;
            driver.levelId = options.LevelId;
            driver.lastFrame = (options.Frames ?? 1) - 1;
        }
    }

    /// <summary>Takes the scene to its screen once the level plays with the banner up, and reports the layout at the end.</summary>
    public sealed class ScreenDriver : Behaviour
    {
        public string screen = "level";
        public int levelId;
        public int lastFrame;
        private int _frame;
        private int _step;

        protected override void OnFrame()
        {
            if (_step == 0 && levelId <= 0 && UIManager.state == GameState.mainView && MainView.instance is { } menu)
            {
                // Without a level to open the player starts from the menu, as a fresh start does.
                menu.PlayButtonTapped();
                levelId = -1;
            }
            if (_step == 0 && GameView.instance is { active: true } && VXAdsManager.instance?.VisibleBannerHeight > 0
                && GameManager.instance is { } manager)
            {
                _step = 1;
                int level = manager.playerData.level_id;
                Console.WriteLine($"{Mark} level {level} plays with the banner at frame {_frame}");
                if (screen is "menu" or "stages")
                    UIManager.StateDidChange(GameState.mainView);
                else if (screen == "complete")
                    UIManager.LevelCompleted(level, true, 3);
            }
            else if (_step == 1)
            {
                _step = 2;
                if (screen == "stages")
                    UIManager.StateDidChange(GameState.stageView);
                Console.WriteLine($"{Mark} screen {screen} at frame {_frame} in state {UIManager.state}");
            }
            if (_frame == lastFrame)
                Report();
            _frame++;
        }

        private static void Report()
        {
            Canvas.ForceUpdateCanvases();
            int height = Screen.Height;
            Console.WriteLine(FormattableString.Invariant($"{Mark} window {Screen.Width} {height}"));
            Console.WriteLine(FormattableString.Invariant($"{Mark} banner {VXAdsManager.instance?.VisibleBannerHeight ?? 0}"));
            foreach (var canvas in Canvas.ActiveCanvases)
                foreach (var item in canvas.Items)
                {
                    var obj = item.Graphic.SceneObject;
                    string? kind = obj.GetComponent<Button>() is { } button && button.IsInteractable() ? "control"
                        : obj.Name.EndsWith("Ball", StringComparison.Ordinal) ? "ball" : null;
                    if (kind is null || item.Rect.Width < 1 || item.Rect.Height < 1)
                        continue;
                    var low = canvas.CanvasToScreenPoint(new Vector2(item.Rect.XMin, item.Rect.YMin));
                    var high = canvas.CanvasToScreenPoint(new Vector2(item.Rect.XMax, item.Rect.YMax));
                    Console.WriteLine(FormattableString.Invariant(
                        $"{Mark} {kind} {obj.Name} {low.X:0.0} {height - high.Y:0.0} {high.X - low.X:0.0} {high.Y - low.Y:0.0}"));
                }
            if (GameManager.instance?.bgRenderer is { } picture && Camera.Main is { } camera)
            {
                float Edge(float x) => camera.WorldToScreenPoint(picture.Transform.TransformPoint(new Vector3(x, 0, -0.5f))).X;
                float a = Edge(-0.5f), b = Edge(0.5f);
                Console.WriteLine(FormattableString.Invariant($"{Mark} picture {MathF.Min(a, b):0.0} {MathF.Max(a, b):0.0}"));
            }
        }
    }
}
