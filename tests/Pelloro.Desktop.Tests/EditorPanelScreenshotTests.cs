using System.Numerics;
using SkiaSharp;
using Xunit.Abstractions;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The editor's tallest and widest panel (a rope selected, with its slack slider) and the menu's login after an
/// offline failure, in the desktop program's window on a virtual X server at the portrait shape and two wide ones,
/// the banner up: the window stands above the banner's strip, every control inside it, and the picture is kept in
/// the test's output folder to be looked at.
/// </summary>
public sealed class EditorPanelScreenshotTests(ITestOutputHelper output) : DesignerWindowRun(LevelId)
{
    private const int LevelId = 65002;
    private const int Frames = 80;

    /// <summary>The banner stand-in's strip colour.</summary>
    private static readonly SKColor Strip = new(60, 60, 70);

    public static TheoryData<int, int, string> Shots() => AtEveryShape("rope", "login");

    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [MemberData(nameof(Shots))]
    public void ThePanelStandsAboveTheBannerWithEveryControlInsideTheWindow(int width, int height, string page)
    {
        // The login fails as it does offline: no backend key, so nothing is sent.
        if (page == "login")
            Settings.Override(VXPostServer.SecretSetting, "");
        string path = Path.Combine(ProgramTests.TempFolder(), $"editor-{page}-{width}x{height}.png");
        var director = new Director { Page = page };
        DirectorScript? script = null;
        int exit = Run(width, height, Frames, path, () =>
        {
            script = new SceneObject("Director").AddComponent<DirectorScript>();
            script.director = director;
        }, keepXPointerOut: true);
        Assert.Equal(0, exit);
        Assert.True(script?.Failure == null, script?.Failure);
        Assert.True(director.Seen, "the director never saw its page: " + string.Join(" | ", director.Log));
        output.WriteLine($"{page} at {width} × {height}: {path}; window {director.Window}, banner {director.Banner}");

        using var picture = SKBitmap.Decode(path);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        if (page == "rope")
        {
            // The banner as drawn: the strip's rows along the window's left edge.
            int bannerTop = height;
            while (bannerTop > 0 && Near(picture.GetPixel(2, bannerTop - 1), Strip))
                bannerTop--;
            Assert.InRange(height - bannerTop, MathF.Floor(director.Banner), MathF.Ceiling(director.Banner));
            Assert.True(director.Window.YMax <= bannerTop + 0.5f, $"the window reaches row {director.Window.YMax}, under the banner's top at {bannerTop}");
            // The window's dark background shows just above the banner's strip, left of its content.
            var corner = picture.GetPixel((int)director.Window.X + 3, (int)director.Window.YMax - 3);
            Assert.True(IsWindow(corner), "no window above the banner: " + corner);
        }
        foreach (var (text, rect) in director.Controls)
        {
            string what = $"\"{text}\" at {rect}";
            Assert.True(rect.X >= director.Window.X - 0.5f && rect.XMax <= director.Window.XMax + 0.5f && rect.YMax <= director.Window.YMax + 0.5f,
                what + " is not inside the window " + director.Window);
            var middle = picture.GetPixel((int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height / 2));
            Assert.False(Near(middle, Strip), what + " shows the banner's strip");
        }
        if (page == "rope")
        {
            // The slider's far end is drawn: its frame's blue lies inside the window, not cut off at its edge.
            var (_, slider) = director.Controls.Single(c => c.Text == "");
            var end = picture.GetPixel((int)slider.XMax - 2, (int)(slider.Y + slider.Height / 2));
            Assert.True(end.Blue > end.Red + 30, "the slider's right end is not drawn: " + end);
        }
    }

    /// <summary>The window's dark background (ImGui's dark style, a little transparent over the board).</summary>
    private static bool IsWindow(SKColor c) => c.Red < 40 && c.Green < 40 && c.Blue < 45;

    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 4 && Math.Abs(a.Green - b.Green) <= 4 && Math.Abs(a.Blue - b.Blue) <= 4;

    /// <summary>What the director saw of the run, read after the window has closed.</summary>
    private sealed class Director
    {
        public string Page = "rope";
        public readonly List<string> Log = new();
        public bool Seen;
        public Rect Window;
        public float Banner;
        public List<(string Text, Rect Rect)> Controls = new();
    }

    /// <summary>Opens a designer's level with its rope selected, or fails the menu's login, and notes the last frame's layout.</summary>
    private sealed class DirectorScript : FrameScript
    {
        public Director director = null!;
        private InputInjector? _input;

        private GuiContext Gui => GuiService.Current!.Pass.Context;

        protected override void Step()
        {
            var manager = GameManager.instance!;
            if (Frame == 2)
            {
                Gui.NoteControls = true;
                _input = InputInjector.For(GameHost.Current!);
            }
            if (director.Page == "login")
                Login();
            else
                Rope(manager);
            if (Frame == Frames - 1)
                Note();
        }

        private void Rope(GameManager manager)
        {
            var editor = LevelEditor.instance!;
            if (Frame == 3)
            {
                var db = manager.localDB;
                db.user_id = "501";
                db.isWizard = true;
                var data = new LevelData { level_id = LevelId, creator = "Dana" };
                data.ballItems.Add(new BallItem { startPos = new Vector2(-10, 16), basketPos = new Vector2(-10, -6) });
                data.obstacles.Add(new Obstacle { type = ObstacleType.Rope, pos = new Vector2(6, 20), endPos = new Vector2(6, 10), offset = 0.45f });
                db.UpdateLevel(LevelId, 0, 1, 501, "2024-05-30 10:00:00", 0, RecordJson.ToJson(data), 0, 1);
                UIManager.StateDidChange(GameState.levelEditorMenuView);
                LevelEditorMenu.instance!.OpenLevel(LevelId);
                director.Log.Add("opened in " + editor.editorMode);
            }
            else if (Frame == 8)
            {
                editor.selectedObstacle = manager.levelData!.obstacles[0];
                editor.UpdateScene(false);
            }
            else if (Frame == Frames - 1)
            {
                director.Window = editor.ScreenRect();
                director.Seen = Gui.Controls.Any(c => c.Text.StartsWith("Slack: ", StringComparison.Ordinal));
            }
        }

        private void Login()
        {
            if (Frame == 3)
                UIManager.StateDidChange(GameState.levelEditorMenuView);
            else if (Frame == 20 && Gui.Controls.FirstOrDefault(c => c.Text == "Login") is { Text: not null } login)
            {
                var at = new Vector2(login.Rect.X + login.Rect.Width / 2, Screen.Height - (login.Rect.Y + login.Rect.Height / 2));
                _input!.MovePointer(at);
                director.Log.Add("login at " + login.Rect);
            }
            else if (Frame == 22)
                _input!.PressButton();
            else if (Frame == 24)
                _input!.ReleaseButton();
            else if (Frame == 26)
                _input!.MovePointer(new Vector2(1, 1));
            else if (Frame == Frames - 1)
            {
                director.Window = Gui.WindowOnScreen(12) ?? default;
                director.Seen = Gui.Controls.Any(c => c.Text.StartsWith("Login failed", StringComparison.Ordinal));
            }
        }

        private void Note()
        {
            director.Banner = VXAdsManager.instance?.VisibleBannerHeight ?? 0;
            foreach (var control in Gui.Controls)
                if (control.Shown.Width > 0 && control.Shown.Height > 0)
                    director.Controls.Add((control.Text, control.Rect));
        }
    }
}
