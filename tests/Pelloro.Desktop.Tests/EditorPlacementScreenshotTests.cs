using System.Numerics;
using SkiaSharp;
using Xunit.Abstractions;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// Where the editor's window and the admin page stand in the desktop program's window on a virtual X server, at the
/// portrait shape and two wide ones, the banner up, clicked with the X server's pointer: the editor's window leaves
/// the selected rope, the basket and the hint button in view and holds an unsnapped position on one line, and folds
/// to its title bar by the arrow in it; the admin page takes the place of the settings popup it was opened from and
/// keeps the pointer from the screen under it. The pictures are kept in the test's output folder to be looked at.
/// </summary>
public sealed class EditorPlacementScreenshotTests(ITestOutputHelper output) : DesignerWindowRun(LevelId)
{
    private const int LevelId = 65003;
    private const int Frames = 90;

    /// <summary>The rope's top end: a position whose text no longer fits the old 200 units and broke after "y:1.".</summary>
    private static readonly Vector2 RopeTop = new(-8.428571f, 1.711712f);
    private static readonly Vector2 RopeEnd = new(-8.428571f, -6);
    private static readonly Vector2 BasketAt = new(-9, -4);

    public static TheoryData<int, int, string> Shots() => AtEveryShape("board", "fold", "admin");

    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [MemberData(nameof(Shots))]
    public void TheWindowLeavesTheBoardInViewAndTheAdminPageTakesThePopupsPlace(int width, int height, string page)
    {
        string path = Path.Combine(ProgramTests.TempFolder(), $"editor-{page}-{width}x{height}.png");
        var seen = new Seen();
        Director? director = null;
        int exit = Run(width, height, Frames, path, () =>
        {
            director = new SceneObject("Director").AddComponent<Director>();
            (director.seen, director.page) = (seen, page);
        }, keepXPointerOut: false);
        Assert.Equal(0, exit);
        Assert.True(director?.Failure == null, director?.Failure);
        Assert.True(seen.Done, "the director never finished its page: " + string.Join(" | ", seen.Log));
        output.WriteLine($"{page} at {width} × {height}: {path}; window {seen.Window}, hint {seen.Hint}, column {seen.ColumnLeft}");
        using var picture = SKBitmap.Decode(path);
        Assert.Equal((width, height), (picture.Width, picture.Height));

        switch (page)
        {
            case "board":
                foreach (var (what, at) in new[] { ("the rope's top", seen.RopeTop), ("the rope's end", seen.RopeEnd), ("the basket", seen.Basket) })
                    Assert.False(seen.Window.Contains(at), $"{what} at {at} lies under the window {seen.Window}");
                Assert.False(Overlap(seen.Window, seen.Hint), $"the window {seen.Window} covers the hint button {seen.Hint}");
                // Beside the board where the room there holds the window: at 1920 × 1080 it ends before the column.
                if (width == 1920)
                    Assert.True(seen.Window.XMax <= seen.ColumnLeft, $"the window {seen.Window} reaches into the board's column at {seen.ColumnLeft}");
                Assert.True(IsBasketColour(picture.GetPixel((int)seen.Basket.X, (int)seen.Basket.Y)), "no basket at " + seen.Basket);
                // The position is one line high, as the row's name is.
                Assert.Equal("Position x:-8.428571 y:1.711712", seen.Position.Text);
                Assert.True(seen.Position.Rect.Height < 1.5f * seen.Name.Rect.Height,
                    $"the position label is {seen.Position.Rect.Height} px high, the name {seen.Name.Rect.Height} px");
                break;
            case "fold":
                Assert.False(seen.PositionShown, "a folded window still draws its rows: " + string.Join(" | ", seen.Log));
                Assert.True(seen.Window.Height < 30 * seen.Scale, "the folded window is " + seen.Window);
                Assert.False(seen.Window.Contains(seen.Basket) || seen.Window.Contains(seen.RopeEnd), "the folded window still covers the board");
                break;
            case "admin":
                Assert.False(seen.SettingsShown, "the settings popup still shows under the admin page");
                Assert.True(seen.PointerHeld, "a pointer beside the admin page reaches the screen under it");
                Assert.InRange(seen.Window.X + seen.Window.Width / 2, width / 2f - 2, width / 2f + 2);
                break;
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>The green basket's strong green, not the pale green of the hills behind it.</summary>
    private static bool IsBasketColour(SKColor c) => c.Green > c.Red + 60 && c.Green > c.Blue + 60;

    /// <summary>What the director saw, in window pixels from the top left, read after the window has closed.</summary>
    private sealed class Seen
    {
        public readonly List<string> Log = new();
        public bool Done;
        public Rect Window;
        public float Scale;
        public Rect Hint;
        public float ColumnLeft;
        public Vector2 RopeTop, RopeEnd, Basket;
        public GuiControl Position, Name;
        public bool PositionShown;
        public bool SettingsShown;
        public bool PointerHeld;
    }

    /// <summary>Opens a designer's level with its rope selected, or the admin page from the settings, and clicks as its page asks.</summary>
    private sealed class Director : FrameScript
    {
        public Seen seen = null!;
        public string page = "board";
        private readonly XClick _click = new();
        private int _phase;
        private int _phaseFrame;

        private static GuiContext Gui => GuiService.Current!.Pass.Context;

        protected override void Step()
        {
            if (Frame == 2)
                Gui.NoteControls = true;
            if (page == "admin")
                Admin();
            else
                Board();
        }

        private void Board()
        {
            var manager = GameManager.instance!;
            var editor = LevelEditor.instance!;
            if (Frame == 3)
            {
                var db = manager.localDB;
                db.user_id = "501";
                db.isWizard = true;
                var data = new LevelData { level_id = LevelId, creator = "Dana" };
                data.ballItems.Add(new BallItem { startPos = new Vector2(-9, 16), basketPos = BasketAt });
                data.obstacles.Add(new Obstacle { type = ObstacleType.Rope, pos = RopeTop, endPos = RopeEnd, offset = 0.45f });
                db.UpdateLevel(LevelId, 0, 1, 501, "2024-05-30 10:00:00", 0, RecordJson.ToJson(data), 0, 1);
                UIManager.StateDidChange(GameState.levelEditorMenuView);
                LevelEditorMenu.instance!.OpenLevel(LevelId);
                seen.Log.Add("opened in " + editor.editorMode);
            }
            else if (Frame == 8)
            {
                editor.selectedObstacle = manager.levelData!.obstacles[0];
                editor.UpdateScene(false);
            }
            else if (Frame == 40 && page == "board")
            {
                Note(editor);
                seen.Position = Gui.Controls.Single(c => c.Text.StartsWith("Position x:", StringComparison.Ordinal));
                seen.Name = Gui.Controls.Single(c => c.Text == "1. Rope");
                seen.Done = true;
            }
            else if (Frame >= 40 && page == "fold" && _phase == 0)
            {
                // The fold arrow at the title bar's left end, half a line in from the window's corner.
                var window = editor.ScreenRect();
                float line = 13 * editor.windowScale;
                if (Click(new Vector2(window.X + 4 + line / 2, window.Y + 3 + line / 2)))
                    (_phase, _phaseFrame) = (4, Frame);
            }
            else if (page == "fold" && _phase == 4 && Frame >= _phaseFrame + 3)
            {
                // The passes after the click's release have drawn the window folded.
                Note(editor);
                seen.PositionShown = Gui.Controls.Any(c => c.Text.StartsWith("Position x:", StringComparison.Ordinal));
                seen.Done = true;
                _phase = 5;
            }
        }

        private void Note(LevelEditor editor)
        {
            seen.Window = editor.ScreenRect();
            seen.Scale = editor.windowScale;
            seen.ColumnLeft = EditorWindowPlace.BoardColumn(Screen.Width, Screen.Height).Left;
            seen.Hint = ScreenRectOf(GameView.instance!.solutionButton!.SceneObject);
            var camera = Camera.Main!;
            Vector2 Picture(Vector2 board)
            {
                var screen = camera.WorldToScreenPoint(new Vector3(board, 4));
                return new Vector2(screen.X, Screen.Height - screen.Y);
            }
            (seen.RopeTop, seen.RopeEnd, seen.Basket) = (Picture(RopeTop), Picture(RopeEnd), Picture(BasketAt));
        }

        private void Admin()
        {
            if (Frame == 3)
            {
                GameManager.instance!.localDB.isAdmin = true;
                UIManager.StateDidChange(GameState.settingsView);
            }
            else if (Frame >= 20 && _phase == 0)
            {
                var button = ScreenRectOf(SettingsView.instance!.adminButton!);
                if (Click(button.Center))
                    _phase = 4;
            }
            else if (_phase == 4 && AdminSettingsView.instance!.active)
            {
                XPointer.MoveTo(4, 4);
                (_phase, _phaseFrame) = (5, Frame);
            }
            else if (_phase == 5 && Frame >= _phaseFrame + 3)
            {
                seen.Window = Gui.WindowOnScreen(21) ?? default;
                seen.SettingsShown = SettingsView.instance!.active;
                seen.PointerHeld = Gui.PointerOverGui && !seen.Window.Contains(new Vector2(4, 4));
                seen.Done = true;
                _phase = 6;
            }
        }

        /// <summary>One step of a click at a window point; true once done.</summary>
        private bool Click(Vector2 at)
        {
            if (!_click.Step(Frame, at))
                return false;
            seen.Log.Add("clicked at " + at);
            return true;
        }

        /// <summary>A canvas element's rectangle in window pixels from the top left.</summary>
        private static Rect ScreenRectOf(SceneObject element)
        {
            var rect = RectTransform.Of(element);
            var canvas = rect.Canvas!;
            var r = rect.CanvasRect;
            var low = canvas.CanvasToScreenPoint(new Vector2(r.XMin, r.YMin));
            var high = canvas.CanvasToScreenPoint(new Vector2(r.XMax, r.YMax));
            return new Rect(low.X, Screen.Height - high.Y, high.X - low.X, high.Y - low.Y);
        }
    }
}
