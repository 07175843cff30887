using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The game's main scene in a landscape window, twice as wide as the design's shape allows for (or as wide as
/// <see cref="SizeVariable"/> says). With <see cref="ScreenVariable"/> the scene goes from the level it opens to
/// one of the screens a player meets, and on the run's last frame prints what a test measures the picture
/// against: the banner's height, the screen state, whether the skip offer shows, every control's rectangle (the
/// part its masks leave to the pointer) and every menu ball's, and the backdrop picture's left and right edges,
/// all in window pixels from the top left.
/// </summary>
public static class WideWindow
{
    public const string SceneName = "Wide window";
    public const int Width = 960;
    public const int Height = 540;

    /// <summary>The window's size as "WIDTHxHEIGHT".</summary>
    public const string SizeVariable = "PELLORO_WIDE_SIZE";

    /// <summary>
    /// The screen to show: "level", "menu" (Home from the level), "stages" (then STAGES), "stages-locked" (then the
    /// right arrow), "stages-back" (then the left arrow), "skip" (restarts until the skip offer shows, then the hint),
    /// "skip-cut" (the skip offer shown, then a cut and a restart) or "complete" (the level solved). The level is the one the run opens, or without one the one PLAY opens from
    /// the menu.
    /// </summary>
    public const string ScreenVariable = "PELLORO_WIDE_SCREEN";

    /// <summary>
    /// "X,Y": once the screen is reached the X server moves the pointer there (window pixels from the top left) and
    /// clicks the left button, holding it 0.3 s as a player's click does.
    /// </summary>
    public const string ClickVariable = "PELLORO_WIDE_CLICK";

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
            if (Environment.GetEnvironmentVariable(ClickVariable) is { } click && click.Split(',') is [var x, var y])
                driver.click = new Vector2(float.Parse(x, CultureInfo.InvariantCulture), float.Parse(y, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Takes the scene to its screen once the level plays with the banner up, and reports the layout at the end.</summary>
    public sealed class ScreenDriver : Behaviour
    {
        public string screen = "level";
        public int levelId;
        public int lastFrame;
        public Vector2? click;
        private int _frame;
        private Queue<Func<bool>>? _steps;
        private int _waitUntil;

        protected override void OnFrame()
        {
            if (_steps == null && levelId <= 0 && UIManager.state == GameState.mainView && MainView.instance is { } menu)
            {
                // Without a level to open the player starts from the menu, as a fresh start does.
                menu.PlayButtonTapped();
                levelId = -1;
            }
            if (_steps == null && GameView.instance is { active: true } && VXAdsManager.instance?.VisibleBannerHeight > 0
                && GameManager.instance is { } manager)
            {
                Console.WriteLine($"{Mark} level {manager.playerData.level_id} plays with the banner at frame {_frame}");
                _steps = new Queue<Func<bool>>(Steps(screen, manager));
                if (_steps.Count == 0)
                    Reached();
            }
            else if (_steps is { Count: > 0 } && _frame >= _waitUntil && _steps.Peek()())
            {
                _steps.Dequeue();
                if (_steps.Count == 0)
                    Reached();
            }
            if (_frame == lastFrame)
                Report();
            _frame++;
        }

        private void Reached() => Console.WriteLine($"{Mark} screen {screen} at frame {_frame} in state {UIManager.state}");

        /// <summary>What a player does to reach the screen, one step a frame; a step that returns false is tried again next frame.</summary>
        private IEnumerable<Func<bool>> Steps(string name, GameManager manager)
        {
            StagePicker2? Picker() => StageView.instance?.stagePicker;
            Func<bool> Then(Action action, int frames = 1) => () =>
            {
                action();
                _waitUntil = _frame + frames;
                return true;
            };
            switch (name)
            {
                case "menu":
                    yield return Then(() => UIManager.StateDidChange(GameState.mainView));
                    break;
                case "stages":
                    yield return Then(() => UIManager.StateDidChange(GameState.mainView));
                    yield return Then(() => UIManager.StateDidChange(GameState.stageView));
                    break;
                case "stages-locked" or "stages-back":
                    // The next card (locked on a fresh start), then for "stages-back" the first card again: the
                    // card just left lies beside the one in view, its cells shrunk away.
                    yield return Then(() => UIManager.StateDidChange(GameState.mainView));
                    yield return Then(() => UIManager.StateDidChange(GameState.stageView), 30);
                    yield return Then(() => Picker()?.RightButtonTapped(), 90);
                    if (name == "stages-back")
                        yield return Then(() => Picker()?.LeftButtonTapped(), 90);
                    break;
                case "complete":
                    yield return Then(() => UIManager.LevelCompleted(manager.playerData.level_id, true, 3));
                    break;
                case "skip":
                    // Restarts until the skip offer slides in, then the hint plays its cut.
                    for (int i = 0; i < GameView.RestartsToSkip; i++)
                        yield return Then(() => GameView.instance?.RestartButtonTapped(), 20);
                    yield return () => GameView.instance?.skipButton is { isShowing: true, moving: false };
                    yield return Then(() => GameView.instance?.HintButtonTapped());
                    break;
                case "skip-cut":
                    // Restarts until the skip offer slides in, then a cut across the board drawn by the X server's
                    // pointer shrinks it, and one more restart.
                    for (int i = 0; i < GameView.RestartsToSkip; i++)
                        yield return Then(() => GameView.instance?.RestartButtonTapped(), 20);
                    yield return () => GameView.instance?.skipButton is { isShowing: true, moving: false };
                    yield return Then(() => { XPointer.MoveTo(Screen.Width * 0.45f, Screen.Height * 0.4f); XPointer.Button(true); }, 6);
                    yield return Then(() => XPointer.MoveTo(Screen.Width * 0.55f, Screen.Height * 0.5f), 6);
                    yield return Then(() => XPointer.Button(false), 80);
                    yield return Then(() => GameView.instance?.RestartButtonTapped(), 40);
                    break;
            }
            if (click is { } at)
            {
                yield return Then(() => { XPointer.MoveTo(at.X, at.Y); XPointer.Button(true); }, 18);
                yield return Then(() => XPointer.Button(false));
            }
        }


        private static void Report()
        {
            Canvas.ForceUpdateCanvases();
            int height = Screen.Height;
            Console.WriteLine(FormattableString.Invariant($"{Mark} window {Screen.Width} {height}"));
            Console.WriteLine(FormattableString.Invariant($"{Mark} banner {VXAdsManager.instance?.VisibleBannerHeight ?? 0}"));
            Console.WriteLine($"{Mark} state {UIManager.state}");
            Console.WriteLine($"{Mark} skip {(GameView.instance?.skipButton?.isShowing == true ? "shown" : "hidden")}");
            var reported = new HashSet<SceneObject>();
            foreach (var canvas in Canvas.ActiveCanvases)
                foreach (var item in canvas.Items)
                {
                    var obj = item.Graphic.SceneObject;
                    string? kind = obj.GetComponent<Button>() is { } button && button.IsInteractable() && item.BlocksPointer ? "control"
                        : obj.Name.EndsWith("Ball", StringComparison.Ordinal) ? "ball" : null;
                    // A control is where it takes the pointer: the part of it its masks leave.
                    var rect = item.Clip is { } clip ? Intersect(item.Rect, clip) : item.Rect;
                    if (kind is null || rect.Width < 1 || rect.Height < 1 || !reported.Add(obj))
                        continue;
                    var low = canvas.CanvasToScreenPoint(new Vector2(rect.XMin, rect.YMin));
                    var high = canvas.CanvasToScreenPoint(new Vector2(rect.XMax, rect.YMax));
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

        private static Rect Intersect(Rect a, Rect b)
        {
            float x = MathF.Max(a.XMin, b.XMin), y = MathF.Max(a.YMin, b.YMin);
            return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
        }
    }
}
