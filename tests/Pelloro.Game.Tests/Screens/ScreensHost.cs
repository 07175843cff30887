using System.Numerics;

namespace Pelloro.Game.Tests.Screens;

/// <summary>
/// The whole game headless in a 540 × 960 screen with the backend off: the main scene on a fresh data folder, which
/// goes with the host.
/// A finger taps and drags interface elements through the engine's input, as a player would.
/// </summary>
public sealed class ScreensHost : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly bool _backendWas;

    public ScreensHost(Action? beforeStart = null, string region = "US", int width = Width, int height = Height)
    {
        _backendWas = GameGlobals.server_backend;
        GameGlobals.server_backend = false;
        AdsService.Reset();
        AnalyticsService.Reset();
        Haptics.Clear();
        DataPath = Path.Combine(Path.GetTempPath(), "pelloro-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = new GameHost(new HostOptions { ScreenWidth = width, ScreenHeight = height, PersistentDataPath = DataPath, RegionCode = region });
        Time.NowOverride = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Local);
        Host.AddService(new UiService());
        beforeStart?.Invoke();
        Host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        Host.Step();
        Input = InputInjector.For(Host);
    }

    public string DataPath { get; }

    public GameHost Host { get; }

    public InputInjector Input { get; }

    public GameManager Manager => GameManager.instance!;

    public LocalDB Db => Manager.localDB;

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public bool StepUntil(Func<bool> done, int maxFrames = 600) => Host.RunUntil(done, maxFrames);

    /// <summary>The stage picker as the main menu's stages button opens it, a few frames after start-up.</summary>
    public StagePicker2 OpenStagePicker()
    {
        Step(3);
        Tap(MainView.instance!.buttons[1]);
        Assert.Equal(GameState.stageView, UIManager.state);
        return StageView.instance!.stagePicker!;
    }

    /// <summary>Whether a player sees the element: it is active and something of it lies on the screen.</summary>
    public static bool Visible(Component? element)
    {
        if (element == null || !element.SceneObject.ActiveInHierarchy)
            return false;
        Canvas.ForceUpdateCanvases();
        var p = ScreenPoints.CentreOf(element);
        return p.X >= 0 && p.X <= Screen.Width && p.Y >= 0 && p.Y <= Screen.Height;
    }

    /// <summary>A finger pressed on the element's centre and lifted there, as a tap through the interface's events.</summary>
    public void Tap(Component element)
    {
        Assert.True(element.SceneObject.ActiveInHierarchy, element.SceneObject.Name + " is not showing");
        var at = ScreenPoints.CentreOf(element);
        Input.MovePointer(at);
        Step();
        Input.PressButton();
        Step();
        Input.ReleaseButton();
        Step();
    }

    /// <summary>A finger drawn across the screen in screen pixels over some frames, then lifted.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.MovePointer(from);
        Step();
        Input.PressButton();
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Input.ReleaseButton();
        Step();
    }

    /// <summary>Whether the whole of the element lies on the screen.</summary>
    public static bool WhollyOnScreen(Component element)
    {
        Canvas.ForceUpdateCanvases();
        var rect = RectTransform.Of(element.SceneObject);
        var r = rect.Rect;
        var low = rect.LocalToScreenPoint(new System.Numerics.Vector2(r.XMin, r.YMin));
        var high = rect.LocalToScreenPoint(new System.Numerics.Vector2(r.XMax, r.YMax));
        return low.X >= -0.5f && low.Y >= -0.5f && high.X <= Screen.Width + 0.5f && high.Y <= Screen.Height + 0.5f;
    }

    /// <summary>What the canvas draws, by the names of the drawn objects.</summary>
    public static IEnumerable<string> Drawn() =>
        Canvas.ActiveCanvases.SelectMany(c => c.Items).Select(i => i.Graphic.SceneObject.Name);

    public void Dispose()
    {
        Host.Dispose();
        GameGlobals.server_backend = _backendWas;
        Time.NowOverride = null;
        // A host made after this one (and gone before it) took the preferences to its own folder, which it removed.
        if (AppInfo.PersistentDataPath == DataPath)
            Preferences.DeleteAll();
        Directory.Delete(DataPath, recursive: true);
    }
}
