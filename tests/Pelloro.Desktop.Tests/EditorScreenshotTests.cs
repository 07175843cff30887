using System.Diagnostics;
using System.Numerics;
using SkiaSharp;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The level editor in the desktop program's window, on a virtual X server: its window sits where the editor puts
/// it for 540 × 960, the selected wall shows its knobs, and the submit sends the backend a 372 × 660 JPEG of the
/// board taken without the editor's window.
/// </summary>
public sealed class EditorScreenshotTests : IAsyncLifetime
{
    private const int LevelId = 65001;
    private const int Frames = 48;

    private BackendDouble _backend = null!;
    private Process? _xserver;
    private string? _displayWas;

    public async Task InitializeAsync()
    {
        Settings.Override(VXPostServer.SecretSetting, "0123456789abcdef0123456789abcdef");
        _backend = await BackendDouble.StartAsync("0123456789abcdef0123456789abcdef");
        var data = new DataBackend(_backend);
        new WizardBackend(data).AddAccount("dana@designers.example", "unused", 501, WizardBackend.Designer, "Dana");
        data.Levels.Add(DataBackend.Level(LevelId, 0, 1, "2024-05-30 10:00:00", state: 0, creator: 501));
        _displayWas = Environment.GetEnvironmentVariable("DISPLAY");
        _xserver = StartXServer(out string display);
        SetDisplay(display);
    }

    // The window library reads the process's native environment, which .NET's own copy does not reach on Linux.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int NativeUnsetEnv(string name);

    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display == null)
            NativeUnsetEnv("DISPLAY");
        else
            NativeSetEnv("DISPLAY", display, 1);
    }

    public async Task DisposeAsync()
    {
        SetDisplay(_displayWas);
        if (_xserver is { HasExited: false })
            _xserver.Kill();
        _xserver?.WaitForExit();
        _xserver?.Dispose();
        Settings.Reset();
        await _backend.DisposeAsync();
    }

    /// <summary>An X server of its own for this test, on the first free display it finds.</summary>
    private static Process StartXServer(out string display)
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1024x1024x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(argument);
        var process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start (bash .ci/run installs it)");
        string? number = process.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException("Xvfb gave no display: " + process.StandardError.ReadToEnd());
        display = ":" + number.Trim();
        return process;
    }

    [Fact]
    public void TheEditorWindowAndTheSelectedWallsKnobsAreDrawnAndTheSubmittedPictureLeavesTheWindowOut()
    {
        string folder = ProgramTests.TempFolder();
        string path = Path.Combine(folder, "editor.png");
        var director = new Director();
        bool backendWas = GameGlobals.server_backend;
        string urlWas = GameGlobals.server_url_release;
        GameGlobals.server_backend = false;
        GameGlobals.server_url_release = _backend.BaseUrl;
        int exit;
        try
        {
            exit = DesktopApp.Run(new DesktopOptions(false, Frames, path), folder, MainScene.SceneName, () =>
            {
                MainScene.Build();
                new SceneObject("Director").AddComponent<DirectorScript>().director = director;
            });
        }
        finally
        {
            GameGlobals.server_backend = backendWas;
            GameGlobals.server_url_release = urlWas;
        }
        Assert.Equal(0, exit);
        Assert.True(director.Log.Count > 0 && director.Failure == null, director.Failure ?? "the director never ran");

        // The window: 30 px from the left, scaled by 0.82 of the width over its 350 units, kept on the screen.
        float s = 0.82f * 540 / 350;
        Assert.Equal(30, director.Window.X, 1);
        Assert.Equal(350 * s, director.Window.Width, 1);
        Assert.True(director.Window.Y + director.Window.Height <= 960 && director.Window.Y >= 960 / 2, "window at " + director.Window);

        using var picture = SKBitmap.Decode(path);
        // The banner strip (90 dp, 54 pixels of a 96-dpi window) lies over the window's lowest rows.
        var inWindow = new Vector2(director.Window.X + director.Window.Width / 2, MathF.Min(director.Window.Y + director.Window.Height - 12, 960 - 54 - 6));
        Assert.True(IsWindow(picture.GetPixel((int)inWindow.X, (int)inWindow.Y)), "no editor window at " + inWindow + ": " + picture.GetPixel((int)inWindow.X, (int)inWindow.Y));
        var knob = director.WidthKnob;
        Assert.True(IsKnob(picture.GetPixel((int)knob.X, (int)knob.Y)), "no width knob at " + knob + ": " + picture.GetPixel((int)knob.X, (int)knob.Y));

        var upload = _backend.RequestsTo(WizardBackend.Upload).Single();
        var file = Assert.Single(upload.Files);
        Assert.Equal("level.jpg", file.FileName);
        using var jpeg = SKBitmap.Decode(file.Contents);
        Assert.Equal((372, 660), (jpeg.Width, jpeg.Height));
        var scaled = inWindow * new Vector2(372f / 540, 660f / 960);
        Assert.False(IsWindow(jpeg.GetPixel((int)scaled.X, (int)scaled.Y)), "the editor window is in the submitted picture at " + scaled);
        var wall = director.Wall * new Vector2(372f / 540, 660f / 960);
        Assert.True(IsWallColour(jpeg.GetPixel((int)wall.X, (int)wall.Y)), "no wall in the submitted picture at " + wall + ": " + jpeg.GetPixel((int)wall.X, (int)wall.Y));
    }

    /// <summary>The window's dark background (ImGui's dark style, a little transparent over the board).</summary>
    private static bool IsWindow(SKColor c) => c.Red < 40 && c.Green < 40 && c.Blue < 45;

    private static bool IsKnob(SKColor c) => c.Red > 170 && c.Green > 130 && c.Blue < 90;

    /// <summary>The stone-grey wall, not the blue sky behind it.</summary>
    private static bool IsWallColour(SKColor c) => c.Red > 60 && c.Blue < c.Red + 30;

    /// <summary>What the director saw of the run, read after the window has closed.</summary>
    private sealed class Director
    {
        public readonly List<string> Log = new();
        public string? Failure;
        public Rect Window;
        public Vector2 WidthKnob;
        public Vector2 Wall;
    }

    /// <summary>Opens a designer's level in the editor, selects its wall and submits it, as the editor's buttons would.</summary>
    private sealed class DirectorScript : Behaviour
    {
        public Director director = null!;
        private int _frame;
        private Obstacle? _wall;

        protected override void OnFrame()
        {
            _frame++;
            try
            {
                Step();
            }
            catch (Exception e)
            {
                director.Failure ??= e.ToString();
            }
        }

        private void Step()
        {
            var manager = GameManager.instance!;
            var editor = LevelEditor.instance!;
            if (_frame == 3)
            {
                var db = manager.localDB;
                db.user_id = "501";
                db.isWizard = true;
                var data = new LevelData { level_id = LevelId, creator = "Dana" };
                data.ballItems.Add(new BallItem { startPos = new Vector2(-10, 16), basketPos = new Vector2(-10, -6) });
                data.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(6, 8), length = 12 });
                db.UpdateLevel(LevelId, 0, 1, 501, "2024-05-30 10:00:00", 0, RecordJson.ToJson(data), 0, 1);
                UIManager.StateDidChange(GameState.levelEditorMenuView);
                LevelEditorMenu.instance!.OpenLevel(LevelId);
                director.Log.Add("opened in " + editor.editorMode);
            }
            else if (_frame == 8)
            {
                _wall = manager.levelData!.obstacles[0];
                editor.selectedObstacle = _wall;
                editor.UpdateScene(false);
            }
            else if (_frame == 20)
            {
                var camera = Camera.Main!;
                var handle = manager.FindObstacleInstance(_wall!)!.editorHandle!;
                director.WidthKnob = Picture(camera, handle.widthHandle.Transform.Position);
                director.Wall = Picture(camera, new Vector3(_wall!.pos.X - 3, _wall.pos.Y, 4));
                director.Window = editor.ScreenRect(Screen.Width);
                manager.UploadLevel(manager.levelData!);
            }
            else if (_frame > 20 && manager.isUploading)
            {
                // The upload's answer is waited for, not a stretch of time: the run goes on once it has arrived.
                WebPost.WaitUntil(() => WebPost.InFlight == 0);
            }
            else if (_frame == Frames - 2)
            {
                director.Window = editor.ScreenRect(Screen.Width);
            }
        }

        private static Vector2 Picture(Camera camera, Vector3 world)
        {
            var screen = camera.WorldToScreenPoint(world);
            return new Vector2(screen.X, 960 - screen.Y);
        }
    }
}
