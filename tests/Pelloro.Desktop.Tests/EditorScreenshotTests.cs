using System.Numerics;
using SkiaSharp;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The level editor in the desktop program's window, on a virtual X server: its window sits where the editor puts
/// it for 540 × 960, the selected wall shows its knobs, and a submit made with the window's own buttons, clicked
/// through the X server, sends the backend a 372 × 660 JPEG of the board taken without the editor's window.
/// </summary>
public sealed class EditorScreenshotTests : IAsyncLifetime
{
    private const int LevelId = 65001;
    private const int Frames = 48;

    /// <summary>Enough for the clicks of a submit and the upload's answer, each waited for as it comes.</summary>
    private const int SubmitFrames = 150;

    private BackendDouble _backend = null!;
    private VirtualDisplay? _display;

    public async Task InitializeAsync()
    {
        Settings.Override(VXPostServer.SecretSetting, "0123456789abcdef0123456789abcdef");
        _backend = await BackendDouble.StartAsync("0123456789abcdef0123456789abcdef");
        var data = new DataBackend(_backend);
        new WizardBackend(data).AddAccount("dana@designers.example", "unused", 501, WizardBackend.Designer, "Dana");
        data.Levels.Add(DataBackend.Level(LevelId, 0, 1, "2024-05-30 10:00:00", state: 0, creator: 501));
        _display = new VirtualDisplay("1024x1024x24");
    }

    public async Task DisposeAsync()
    {
        _display?.Dispose();
        Settings.Reset();
        await _backend.DisposeAsync();
    }

    /// <summary>Runs the game in the window for <paramref name="frames"/> frames with the director's script beside it.</summary>
    private void Run<TScript>(Director director, int frames, string? picturePath) where TScript : DirectorScript, new()
    {
        string folder = ProgramTests.TempFolder();
        int exit;
        TScript? script = null;
        using (new BackendRoute(_backend))
        {
            exit = DesktopApp.Run(new DesktopOptions(false, frames, picturePath), folder, MainScene.SceneName, () =>
            {
                MainScene.Build();
                script = new SceneObject("Director").AddComponent<TScript>();
                script.director = director;
            });
        }
        Assert.Equal(0, exit);
        Assert.True(director.Log.Count > 0 && script?.Failure == null, script?.Failure ?? "the director never ran");
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheEditorWindowAndTheSelectedWallsKnobsAreDrawn()
    {
        string path = Path.Combine(ProgramTests.TempFolder(), "editor.png");
        var director = new Director();
        Run<KnobsDirector>(director, Frames, path);

        // The window: 30 px from the left, scaled by 0.82 of the width over its 350 units or less, so that it ends
        // short of the hint button, kept on the screen.
        float s = 0.82f * 540 / 350;
        Assert.Equal(30, director.Window.X, 1);
        Assert.InRange(director.Window.Width, 350 * EditorWindowPlace.SmallestScale, 350 * s);
        Assert.True(director.Window.XMax <= director.HintLeft - EditorWindowPlace.Margin + 0.5f, $"the window {director.Window} reaches the hint button at {director.HintLeft}");
        Assert.True(director.Window.Y + director.Window.Height <= 960 && director.Window.Y >= 960 / 2, "window at " + director.Window);

        using var picture = SKBitmap.Decode(path);
        var inWindow = InWindow(director.Window);
        Assert.True(IsWindow(picture.GetPixel((int)inWindow.X, (int)inWindow.Y)), "no editor window at " + inWindow + ": " + picture.GetPixel((int)inWindow.X, (int)inWindow.Y));
        var knob = director.WidthKnob;
        Assert.True(IsKnob(picture.GetPixel((int)knob.X, (int)knob.Y)), "no width knob at " + knob + ": " + picture.GetPixel((int)knob.X, (int)knob.Y));
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void ASubmitThroughTheWindowsButtonSendsThePictureOfTheBoardWithoutTheWindow()
    {
        string path = Path.Combine(ProgramTests.TempFolder(), "submitted.png");
        var director = new Director();
        Run<SubmitDirector>(director, SubmitFrames, path);
        Assert.True(director.Log.Contains("submitted"), string.Join("; ", director.Log));

        // The window is still drawn over the board after the submit (fitted to the panel it shows then): the
        // picture of the screen shows it there.
        using var picture = SKBitmap.Decode(path);
        var wallInWindow = director.Wall;
        Assert.True(director.Window.Contains(wallInWindow), "the wall at " + wallInWindow + " is not under the window at " + director.Window);
        var inWindow = InWindow(director.LastWindow);
        Assert.True(IsWindow(picture.GetPixel((int)inWindow.X, (int)inWindow.Y)), "no editor window at " + inWindow + " in the window at " + director.LastWindow);

        var upload = _backend.RequestsTo(WizardBackend.Upload).Single();
        var file = Assert.Single(upload.Files);
        Assert.Equal("level.jpg", file.FileName);
        using var jpeg = SKBitmap.Decode(file.Contents);
        Assert.Equal((372, 660), (jpeg.Width, jpeg.Height));
        var scale = new Vector2(372f / 540, 660f / 960);
        var wall = wallInWindow * scale;
        Assert.True(IsWallColour(jpeg.GetPixel((int)wall.X, (int)wall.Y)), "no wall in the submitted picture at " + wall + ": " + jpeg.GetPixel((int)wall.X, (int)wall.Y));
        var basket = director.Basket * scale;
        Assert.True(director.Window.Contains(director.Basket), "the basket at " + director.Basket + " is not under the window at " + director.Window);
        Assert.True(IsBasketColour(jpeg.GetPixel((int)basket.X, (int)basket.Y)), "no basket in the submitted picture at " + basket + ": " + jpeg.GetPixel((int)basket.X, (int)basket.Y));
        // The banner's strip, which stands in for the ads network's own view, is not in the picture: its rows show the board.
        int stripRows = (int)(54 * 660f / 960);
        for (int y = 660 - stripRows + 2; y < 660; y += 4)
            for (int x = 4; x < 372; x += 16)
                Assert.False(Near(jpeg.GetPixel(x, y), Strip), $"the banner's strip is in the submitted picture at ({x}, {y})");
        // Nowhere in the window's place, above the banner strip, is any of the window's dark background.
        var w = director.Window;
        for (float y = w.Y + 4; y < MathF.Min(w.Y + w.Height, 960 - 54) - 4; y += 12)
            for (float x = w.X + 4; x < w.X + w.Width - 4; x += 12)
            {
                var at = new Vector2(x, y) * scale;
                Assert.False(IsWindow(jpeg.GetPixel((int)at.X, (int)at.Y)), "the editor window is in the submitted picture at " + at);
            }
    }

    /// <summary>A point inside the window above the banner strip (90 dp, 54 pixels of a 96-dpi window), which lies over its lowest rows.</summary>
    private static Vector2 InWindow(Rect window) =>
        new(window.X + window.Width / 2, MathF.Min(window.Y + window.Height - 12, 960 - 54 - 6));

    /// <summary>The banner stand-in's strip colour.</summary>
    private static readonly SKColor Strip = new(60, 60, 70);

    /// <summary>Near the colour, as a JPEG keeps it.</summary>
    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 12 && Math.Abs(a.Green - b.Green) <= 12 && Math.Abs(a.Blue - b.Blue) <= 12;

    /// <summary>The window's dark background (ImGui's dark style, a little transparent over the board).</summary>
    private static bool IsWindow(SKColor c) => c.Red < 40 && c.Green < 40 && c.Blue < 45;

    /// <summary>The green basket's strong green, not the pale green of the hills behind it.</summary>
    private static bool IsBasketColour(SKColor c) => c.Green > c.Red + 60 && c.Green > c.Blue + 60;

    private static bool IsKnob(SKColor c) => c.Red > 170 && c.Green > 130 && c.Blue < 90;

    /// <summary>The stone-grey wall, not the blue sky, the green hills or the window's dark background and white text.</summary>
    private static bool IsWallColour(SKColor c) =>
        c.Red is > 50 and < 200 && Math.Abs(c.Red - c.Green) < 30 && Math.Abs(c.Green - c.Blue) < 30;

    /// <summary>What the director saw of the run, read after the window has closed.</summary>
    private sealed class Director
    {
        public readonly List<string> Log = new();
        public Rect Window;
        public Rect LastWindow;
        public Vector2 WidthKnob;
        public float HintLeft;
        public Vector2 Wall;
        public Vector2 Basket;
    }

    /// <summary>A script beside the game that drives it frame by frame and notes what it saw.</summary>
    private abstract class DirectorScript : FrameScript
    {
        public Director director = null!;

        /// <summary>Stores the designer's level in the given state and opens it in the editor from its menu.</summary>
        protected void OpenLevel(int state, Obstacle wall, BallItem ball)
        {
            var db = GameManager.instance!.localDB;
            db.user_id = "501";
            db.isWizard = true;
            var data = new LevelData { level_id = LevelId, creator = "Dana" };
            data.ballItems.Add(ball);
            data.obstacles.Add(wall);
            db.UpdateLevel(LevelId, 0, 1, 501, "2024-05-30 10:00:00", state, RecordJson.ToJson(data), 0, 1);
            UIManager.StateDidChange(GameState.levelEditorMenuView);
            LevelEditorMenu.instance!.OpenLevel(LevelId);
            director.Log.Add("opened in " + LevelEditor.instance!.editorMode);
        }

        protected static Vector2 Picture(Camera camera, Vector3 world)
        {
            var screen = camera.WorldToScreenPoint(world);
            return new Vector2(screen.X, 960 - screen.Y);
        }
    }

    /// <summary>Opens a designer's level in the editor and selects its wall.</summary>
    private sealed class KnobsDirector : DirectorScript
    {
        private Obstacle? _wall;

        protected override void Step()
        {
            var manager = GameManager.instance!;
            var editor = LevelEditor.instance!;
            if (Frame == 3)
            {
                OpenLevel((int)LocalDB.LevelState.New, new Obstacle { type = ObstacleType.Wall, pos = new Vector2(6, 8), length = 12 },
                    new BallItem { startPos = new Vector2(-10, 16), basketPos = new Vector2(-10, -6) });
            }
            else if (Frame == 8)
            {
                _wall = manager.levelData!.obstacles[0];
                editor.selectedObstacle = _wall;
                editor.UpdateScene(false);
            }
            else if (Frame == 20)
            {
                var handle = manager.FindObstacleInstance(_wall!)!.editorHandle!;
                director.WidthKnob = Picture(Camera.Main!, handle.widthHandle.Transform.Position);
            }
            else if (Frame == Frames - 2)
            {
                director.Window = editor.ScreenRect();
                var hint = RectTransform.Of(GameView.instance!.solutionButton!.SceneObject);
                director.HintLeft = hint.Canvas!.CanvasToScreenPoint(new Vector2(hint.CanvasRect.XMin, 0)).X;
            }
        }
    }

    /// <summary>
    /// Opens a designer's level that is ready to submit, with a wide wall under the editor's window, and clicks
    /// "Publish" and then "Submit" in the window with the X server's pointer, each press waited for until the game
    /// has seen it before the button is let go.
    /// </summary>
    private sealed class SubmitDirector : DirectorScript
    {
        private static readonly string[] Buttons = ["Publish", "Submit"];
        private int _button;
        private readonly XClick _click = new();

        protected override void Step()
        {
            var manager = GameManager.instance!;
            var editor = LevelEditor.instance!;
            if (Frame == 3)
            {
                GuiService.For(GameHost.Current!).Pass.Context.NoteControls = true;
                var solution = new Solution();
                solution.sectionList.Add(new SolutionSection());
                manager.localDB.UpdateSolution(LevelId, RecordJson.ToJson(solution), "2024-05-30 10:00:00", 1);
                OpenLevel((int)LocalDB.LevelState.Ready, new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, -12), length = 36 },
                    new BallItem { startPos = new Vector2(-10, 10), basketPos = new Vector2(-10, -15) });
                return;
            }
            // The submit waits for the banner, whose strip the desktop draws over the board and the picture leaves out.
            if (Frame < 6 || _button == 0 && !_click.Started && VXAdsManager.instance?.VisibleBannerHeight is not > 0)
                return;
            director.LastWindow = editor.ScreenRect();
            if (_button < Buttons.Length)
            {
                Click(editor);
                return;
            }
            if (manager.isUploading)
            {
                // The upload's answer is waited for, not a stretch of time: the run goes on once it has arrived.
                WebPost.WaitUntil(() => WebPost.InFlight == 0);
            }
            else if (!director.Log.Contains("submitted") && SubmitAnswered(manager))
            {
                director.Log.Add("submitted");
            }
        }

        private static bool SubmitAnswered(GameManager manager) => manager.level?.state != (int)LocalDB.LevelState.Ready;

        /// <summary>One step of a click on the current button, noting the board's places as the Submit click starts.</summary>
        private void Click(LevelEditor editor)
        {
            var controls = GuiService.For(GameHost.Current!).Pass.Context.Controls;
            var button = controls.FirstOrDefault(c => c.Kind == GuiControlKind.Button && c.Text == Buttons[_button]);
            if (!_click.Started)
            {
                if (button.Text == null)
                    return;
                if (Buttons[_button] == "Submit")
                {
                    director.Window = editor.ScreenRect();
                    var wall = GameManager.instance!.levelData!.obstacles[0];
                    director.Wall = Picture(Camera.Main!, new Vector3(wall.pos.X - 8, wall.pos.Y, 4));
                    var basket = GameManager.instance!.levelData!.ballItems[0].basketPos;
                    director.Basket = Picture(Camera.Main!, new Vector3(basket.X, basket.Y, 4));
                }
            }
            if (_click.Step(Frame, new Vector2(button.Rect.X + button.Rect.Width / 2, button.Rect.Y + button.Rect.Height / 2)))
            {
                director.Log.Add("clicked " + Buttons[_button]);
                _button++;
            }
        }
    }
}
