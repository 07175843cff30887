/*
 * Checks the desktop program's screens in two steps. A headless Layout of the main scene yields
 * the places where controls should land. Then Run starts the real program under a virtual X
 * server, and AssertPixel tests the colours of its screenshot at those places. The two share no
 * state but the points, so a test must bring both to the same screen, by a tap or a level number.
 * AssertTextsFit measures the live canvases and so runs while a Layout is open; one test needs
 * only that and starts no program.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The desktop program's main menu and stage picker under a virtual display: the controls' pixels where the
/// canvas lays them out, and no text wider or taller than its control.
/// </summary>
public sealed class ScreensScreenshotTests : IDisposable
{
    private const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string BoldFontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each test an empty
    /// data folder and no progress carries over from one to the next.
    /// </summary>
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "pelloro-screens-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only if something was saved in it; a test that never reaches Run
        // leaves nothing to delete, and Directory.Delete would throw on a missing folder.
        if (Directory.Exists(_dataPath))
            Directory.Delete(_dataPath, recursive: true);
    }

    /// <summary>The main scene headless at the window's size, on a data folder of its own.</summary>
    internal sealed class Layout : IDisposable
    {
        private readonly string _path = Path.Combine(Path.GetTempPath(), "pelloro-layout-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the static flag's
        /// value from before the constructor clears it, and Dispose can put it back for other
        /// tests.
        /// </summary>
        private readonly bool _backendWas = GameGlobals.server_backend;

        public Layout()
        {
            GameGlobals.server_backend = false;
            Host = new GameHost(new HostOptions { ScreenWidth = DesktopApp.WindowWidth, ScreenHeight = DesktopApp.WindowHeight, PersistentDataPath = _path });
            Host.AddService(new UiService());
            Host.LoadScene(MainScene.SceneName, () => MainScene.Build());
            // A few frames run before a caller reads the views' static instances and the places of
            // their controls.
            Host.RunFrames(3);
        }

        public GameHost Host { get; }

        /// <summary>A point of an element, as a top-left picture pixel; offset in canvas units from its centre.</summary>
        public static Vector2 Pixel(Component element, Vector2 offset = default)
        {
            // The layout is brought up to date first, so a control moved or shown since the last
            // frame is measured where it is now.
            Canvas.ForceUpdateCanvases();
            var rect = RectTransform.Of(element.SceneObject);
            var r = rect.Rect;
            var screen = rect.LocalToScreenPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) + offset);
            // Screen points count y from the bottom and pictures from the top: in a window 960
            // high, a screen y of 900 becomes 60. A positive y in the offset therefore moves the
            // point up in the picture.
            return new Vector2(screen.X, DesktopApp.WindowHeight - screen.Y);
        }

        /// <summary>
        /// Clicks the middle of an element. Move, press and release each get a frame of their own,
        /// so the game sees the pointer arrive, go down and come up in turn; three frames after the
        /// release let the tap take effect.
        /// </summary>
        public void Tap(Component element)
        {
            var input = InputInjector.For(Host);
            var p = Pixel(element);
            // Pixel counts from the top, the injector from the bottom, so y is turned back here.
            input.MovePointer(new Vector2(p.X, DesktopApp.WindowHeight - p.Y));
            Host.RunFrames(1);
            input.PressButton();
            Host.RunFrames(1);
            input.ReleaseButton();
            Host.RunFrames(3);
        }

        public void Dispose()
        {
            // The host goes before its folder is deleted, so nothing it runs can still be using
            // the files.
            Host.Dispose();
            GameGlobals.server_backend = _backendWas;
            Directory.Delete(_path, recursive: true);
        }
    }

    /// <summary>
    /// Runs the program on this test's data folder with the extra arguments and returns its
    /// screenshot, which the caller disposes. A non-zero exit code fails the test with the
    /// program's output. The picture is decoded into memory before the finally block deletes the
    /// file.
    /// </summary>
    private SKBitmap Run(params string[] extra)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the screenshot test needs a virtual X server");
        string path = Path.Combine(Path.GetTempPath(), $"pelloro-screens-{Guid.NewGuid():N}.png");
        try
        {
            var (exitCode, output, errors) = DesktopRun.Start(["--data", _dataPath, "--screenshot", path, .. extra], withDisplay: true, underXvfb: xvfbRun);
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
            return SKBitmap.Decode(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheMainMenuShowsItsButtonsWhereTheCanvasPutsThem()
    {
        Vector2 play, stages, settings;
        using (var layout = new Layout())
        {
            var menu = MainView.instance!;
            play = Layout.Pixel(menu.buttons[0], new Vector2(-120, 0));
            stages = Layout.Pixel(menu.buttons[1], new Vector2(-120, 0));
            // The offset is in canvas units with y upwards, so this point lies 38 above the
            // button's centre.
            settings = Layout.Pixel(menu.buttons[3], new Vector2(0, 38));
            AssertTextsFit();
        }
        using var picture = Run("--frames", "20");
        // Colours are tested by range and by the lead of one channel, not by exact value: (80,
        // 190, 90) passes as green, while (140, 190, 90) fails because green leads red by only 50.
        AssertPixel(picture, play, "play button", c => c.Green > 150 && c.Green > c.Red + 60 && c.Green > c.Blue + 60);
        AssertPixel(picture, stages, "stages button", c => c.Blue > 200 && c.Blue > c.Red + 100);
        AssertPixel(picture, settings, "settings button", c => c.Red > 200 && c.Green > 120 && c.Blue < 90);
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheStagePickerShowsTheFirstCardWithItsOpenAndLockedCells()
    {
        Vector2 stagesTap, open, locked, face;
        using (var layout = new Layout())
        {
            // Taken while the main menu shows, since the program starts there too and must be
            // tapped at the same place.
            stagesTap = Layout.Pixel(MainView.instance!.buttons[1]);
            layout.Tap(MainView.instance.buttons[1]);
            var card = StageView.instance!.stagePicker!.stageSections[0];
            // These two checks make sure a fresh data folder gives one open and one locked cell,
            // which the colour tests below depend on.
            Assert.True(card.cells[0].unlocked);
            Assert.False(card.cells[1].unlocked);
            open = Layout.Pixel(card.cells[0].buttonImage!, new Vector2(-28, 20));
            locked = Layout.Pixel(card.cells[1].buttonImage!, new Vector2(-28, 20));
            face = Layout.Pixel(card, new Vector2(0, -300));
            AssertTextsFit();
        }
        // The drag starts and ends at the same point, which makes it a tap; the last number is the
        // frame it is played at. Of the 40 frames, the rest are left for the picker to open.
        string tap = string.Join(',', new[] { stagesTap.X, stagesTap.Y, stagesTap.X, stagesTap.Y }.Select(v => v.ToString(CultureInfo.InvariantCulture))) + ",5";
        using var picture = Run("--frames", "40", "--drag", tap);
        AssertPixel(picture, open, "open current cell", c => c.Red > 200 && c.Green > 110 && c.Green < 190 && c.Blue < 80);
        // Grey is judged by red and green lying within 20 of each other at middling brightness, so
        // (140, 150) passes and (140, 170) does not.
        AssertPixel(picture, locked, "locked cell", c => Math.Abs(c.Red - c.Green) < 20 && c.Red is > 110 and < 170);
        AssertPixel(picture, face, "card face", c => c.Red > 240 && c.Green > 235 && c.Blue > 215);
    }

    /// <summary>A board point as a top-left window pixel, through the main camera.</summary>
    private static Vector2 BoardPixel(Vector2 board)
    {
        // The point is put at depth 4 before projection. The camera is the open Layout's, so this
        // must be called before that Layout is disposed.
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(board, 4));
        return new Vector2(screen.X, DesktopApp.WindowHeight - screen.Y);
    }

    /// <summary>
    /// Rounds to whole pixels and joins with commas for the program's --drag: 123.6 and 45.2 become
    /// "124,45". The invariant culture keeps the numbers' form the same on any machine.
    /// </summary>
    private static string Numbers(params float[] values) => string.Join(',', values.Select(v => MathF.Round(v).ToString(CultureInfo.InvariantCulture)));

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheInGameViewShowsItsButtonsAndTheLevelPlateOverTheBoard()
    {
        Vector2 home, restart, hint;
        using (var layout = new Layout())
        {
            GameManager.instance!.SwitchToLevel(1009, false);
            layout.Host.RunFrames(40);
            var view = GameView.instance!;
            Assert.True(view.active);
            Component Named(string name) => view.container!.Transform.Find(name)!.SceneObject.GetComponent<Button>()!;
            home = Layout.Pixel(Named("BackButton"), new Vector2(0, 30));
            restart = Layout.Pixel(Named("RestartButton"), new Vector2(0, 30));
            hint = Layout.Pixel(view.solutionButton!, new Vector2(-38, 0));
            AssertTextsFit();
        }
        using var picture = Run("--frames", "50", "--level", "1009");
        AssertPixel(picture, home, "home button", c => c.Red > 200 && c.Green > 120 && c.Blue < 90);
        AssertPixel(picture, restart, "restart button", c => c.Red > 200 && c.Green > 120 && c.Blue < 90);
        AssertPixel(picture, hint, "hint button", c => c.Green > 150 && c.Green > c.Red + 60 && c.Green > c.Blue + 60);
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void ASolvedLevelShowsTheLevelCompleteScreenWithItsThreeStars()
    {
        Vector2 from, to, star1, star2, star3, panel;
        using (var layout = new Layout())
        {
            // The first level is the tutorial's: its hint plays by itself, and the finger traces the cut it shows.
            var manager = GameManager.instance!;
            manager.SwitchToLevel(1009, false);
            // The hint's points are read only once the solution is showing, so the test waits up
            // to 300 frames for it.
            Assert.True(layout.Host.RunUntil(() => manager.isShowingSolution, 300), "the tutorial's hint waits for its cut");
            var hint = manager.dragList!;
            var first = hint[0].ToVector2();
            var last = hint[^1].ToVector2();
            from = BoardPixel(first);
            // The stroke runs on past the hint's last point by a twentieth of its length: a hint
            // from (0, 0) to (10, 0) is drawn to (10.5, 0).
            to = BoardPixel(last + (last - first) * 0.05f);
            var view = LevelCompleteView.instance!;
            // The headless game does not make the cut; the screen is shown directly, just to learn
            // where its stars and panel come to rest. In the program's run the cut itself has to
            // bring the screen up.
            view.Show(1009, 3);
            layout.Host.RunFrames(120);
            star1 = Layout.Pixel(view.star1!, new Vector2(0, -20));
            star2 = Layout.Pixel(view.star2!, new Vector2(0, -20));
            star3 = Layout.Pixel(view.star3!, new Vector2(0, -20));
            panel = Layout.Pixel(view.standardView!.GetComponent<Image>()!, new Vector2(0, -150));
            AssertTextsFit();
        }
        // The drag is played at frame 90, which leaves 360 frames for the level to be solved and
        // the screen to appear.
        using var picture = Run("--frames", "450", "--level", "1009", "--drag", Numbers(from.X, from.Y, to.X, to.Y, 90));
        foreach (var (star, name) in new[] { (star1, "first"), (star2, "second"), (star3, "third") })
            AssertPixel(picture, star, name + " star", c => c.Red > 230 && c.Green > 150 && c.Blue < 120);
        AssertPixel(picture, panel, "panel", c => c.Red > 240 && c.Green > 235 && c.Blue > 215);
    }

    [Fact]
    public void EveryScreenSTextsFitTheirControls()
    {
        using var layout = new Layout();
        void Check(string screen)
        {
            // The 90 frames let a screen finish appearing, since AssertTextsFit skips texts whose
            // control is still smaller than one unit. A failure is thrown again with the screen's
            // name in front, as the text's own name may not tell which screen it was on.
            layout.Host.RunFrames(90);
            try
            {
                AssertTextsFit();
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException(screen + ": " + e.Message);
            }
        }
        UIManager.StateDidChange(GameState.settingsView);
        Check("settings");
        SettingsView.instance!.CloseButtonTapped();
        UIManager.GotAllStars(60);
        Check("all-stars popup");
        UIManager.AllLevelsSolved(20, false);
        Check("all-levels popup");
        PopupView.instance!.OKButtonTapped();
        PopupView.instance.Setup(LocalDB.ProgressNotStoredTitle, LocalDB.ProgressNotStoredBody, "OK", null, null, null, null, true);
        Check("progress-not-saved popup");
        PopupView.instance.OKButtonTapped();
        PopupView.instance.Setup(GameManager.PreferencesNotKeptTitle, GameManager.PreferencesNotKeptBody("the file preferences.json could not be read"),
            "OK", null, null, null, null, true);
        Check("preferences-not-saved popup");
        PopupView.instance.OKButtonTapped();
        GDPRPopup.instance!.ShowWithDecline();
        Check("consent");
        GDPRPopup.instance.AcceptButtonTapped();
        SkinsView.instance!.ShowOffer();
        Check("skins with an offer");
        SkinsView.instance.Hide();
        CreditsView.instance!.Show();
        Check("credits");
        CreditsView.instance.Hide();
        UIManager.StateDidChange(GameState.stageView);
        var picker = StageView.instance!.stagePicker!;
        for (int i = 0; i < picker.stageSections.Count; i++)
        {
            // Checked before the tap, so the card the picker opens on is measured too; the tap
            // after the last card has no check following it.
            Check("stage card " + (i + 1));
            picker.RightButtonTapped();
        }
        GameManager.instance!.SwitchToLevel(GameGlobals.first_level_id, false);
        Check("in-game view");
        var complete = LevelCompleteView.instance!;
        GameManager.instance.sliceNum = 3;
        complete.Show(GameGlobals.first_level_id, 1);
        // The rating request is switched on by hand, so that its texts are among those measured
        // whether or not Show would display it.
        complete.levelRatingRequest!.SceneObject.SetActive(true);
        Check("level complete with the rating");
    }

    private static void AssertPixel(SKBitmap picture, Vector2 at, string what, Func<SKColor, bool> looksRight)
    {
        // One pixel decides, the nearest to the point, so callers choose points inside an evenly
        // coloured part of a control.
        var pixel = picture.GetPixel((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
        Assert.True(looksRight(pixel), $"the {what} at {at} is drawn as {pixel}");
    }

    /// <summary>
    /// Every text the canvas draws fits its control: no word is wider than the control and the lines it wraps
    /// into are not taller than it, measured with the program's own font as the desktop draws it.
    /// </summary>
    private static void AssertTextsFit()
    {
        using var regular = SKTypeface.FromFile(FontFile);
        using var bold = SKTypeface.FromFile(BoldFontFile);
        foreach (var canvas in Canvas.ActiveCanvases)
            foreach (var item in canvas.Items)
            {
                // Texts shrunk away (cells between their show and hide) are not read.
                if (item.Graphic is not Text text || text.Value.Trim().Length == 0 || item.Rect.Width < 1 || item.Rect.Height < 1)
                    continue;
                using var font = new SKFont(text.Bold ? bold : regular, text.FontSize);
                float width = item.Rect.Width, lines = 0;
                foreach (var line in text.Lines)
                {
                    string plain = string.Concat(line.Select(r => r.Text));
                    float used = 0;
                    int count = 1;
                    foreach (string word in plain.Split(' '))
                    {
                        // The desktop's text drawing spaces glyphs by a twentieth of the size.
                        float w = font.MeasureText(word + " ") + (word.Length + 1) * text.FontSize / 20f;
                        // The width without the trailing space, with gaps only between letters:
                        // five letters at size 40 add four gaps of 2. Math.Max keeps an empty
                        // word, as from a blank line, at zero.
                        float bare = font.MeasureText(word) + Math.Max(0, word.Length - 1) * text.FontSize / 20f;
                        Assert.True(bare <= width + 1, $"\"{word}\" of {text.SceneObject.Name} is {bare:0} wide in {width:0}");
                        // Greedy wrapping: in a width of 100, words 45 wide that take 50 with
                        // their space go two to a line, as 50 + 45 fits and 100 + 45 does not. The
                        // test on used keeps a line's first word from opening another line.
                        if (used > 0 && used + bare > width)
                        {
                            count++;
                            used = 0;
                        }
                        used += w;
                    }
                    lines += count;
                }
                float height = lines * text.FontSize * 1.1f;
                // A line takes 1.1 times the font size, and 0.35 of the size may stick out: two
                // lines at size 20 need 44 and pass in a control 37 high or more.
                Assert.True(height <= item.Rect.Height + text.FontSize * 0.35f,
                    $"{text.SceneObject.Name} \"{text.Value}\" needs {height:0} of {item.Rect.Height:0} high");
            }
    }
}
