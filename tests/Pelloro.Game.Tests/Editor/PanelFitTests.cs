using System.Globalization;
using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>
/// Every panel of the editor and of its menu, at the portrait phone's shape and at two wide ones, with the banner up
/// and the desktop's 96 dpi: the window lies on the screen clear of the banner, each control lies inside the
/// window, and the font has every character the panel writes. The rope's slack slider reaches both ends inside the
/// window and its label shows the snapped value as it was meant.
/// </summary>
public abstract class PanelFitTests : EditorFixture
{
    public static TheoryData<string> Panels() =>
    [
        "nothing selected", "ball", "basket", "Wall", "WoodBox", "Bomb", "Turbine", "ArcWall", "SeeSaw", "Rope", "Chain",
        "BigPack", "BigPack of mini balls", "MiniBall", "Glass", "FlowerPot", "ball chooser", "obstacle chooser", "Misc",
        "Play", "Publish", "Ready", "ready to publish", "in review", "not allowed", "another's level", "deleted",
        "published", "published, in review", "not qualified", "admin settings",
    ];

    public static TheoryData<string> MenuPages() => ["login", "login failed", "disclaimer", "My Levels", "Showroom", "All Stages", "Admin"];

    [Theory]
    [MemberData(nameof(Panels))]
    public void TheEditorsPanelLiesInsideTheWindowClearOfTheBanner(string panel)
    {
        Arrange(panel);
        Assert.True(Pump(() => VXAdsManager.instance!.VisibleBannerHeight > 0), "the banner does not show");
        StepFrames(4);
        var window = panel == "admin settings" ? Gui.WindowOnScreen(21)!.Value : Editor.ScreenRect();
        AssertFits(window, panel);
    }

    [Theory]
    [MemberData(nameof(MenuPages))]
    public void TheMenusPageLiesInsideTheWindowClearOfTheBanner(string page)
    {
        Screen.SetDpi(96);
        // The banner of the levels played before stays up under the menu.
        Manager.ShowBannerAd();
        Assert.True(Pump(() => VXAdsManager.instance!.VisibleBannerHeight > 0), "the banner does not show");
        switch (page)
        {
            case "login":
                OpenEditorMenu();
                break;
            case "login failed":
                // Offline: no backend key, so the login's post is never sent.
                Settings.Override(VXPostServer.SecretSetting, "");
                OpenEditorMenu();
                Press("Login");
                Assert.True(Pump(() => Says("Login failed")), "the login did not fail");
                break;
            case "disclaimer":
                LogIn(AdminEmail, AdminPassword);
                Press("New Level");
                break;
            default:
                LogIn(AdminEmail, AdminPassword);
                Press(page);
                if (page == "All Stages")
                    Press("Default");
                break;
        }
        StepFrames(4);
        // The lists' own rectangles let the stage arrows touch the picker grid by a few units; they are not checked for that.
        AssertFits(MenuWindow, page, overlaps: page is "login" or "login failed" or "disclaimer");
    }

    [Fact]
    public void TheSlackSliderReachesBothEndsInsideTheWindowAndItsLabelShowsTheSnappedValue()
    {
        var rope = Arrange("Rope")!;
        Assert.True(Pump(() => VXAdsManager.instance!.VisibleBannerHeight > 0), "the banner does not show");
        StepFrames(4);
        var window = Editor.ScreenRect();
        var slider = Control("", GuiControlKind.Slider);
        float right = MathF.Min(slider.Rect.XMax, window.XMax) - 1;
        Assert.True(slider.Rect.XMax <= window.XMax, "the slider runs past the window's edge to " + slider.Rect.XMax);

        DragSlider(slider, right);
        Assert.Equal(1, rope.offset);
        DragSlider(slider, slider.Rect.X + 1);
        Assert.Equal(0, rope.offset);

        // Its grab is 10 pixels wide; the value runs between the grab's centres at either end.
        DragSlider(slider, slider.Rect.X + 5 + 0.45f * (slider.Rect.Width - 10));
        Assert.Equal(0.45f, rope.offset, 0.0001f);
        StepFrames(2);
        Assert.True(Says("Slack: 0.45"), "no \"Slack: 0.45\" among " + string.Join(", ", Controls.Select(c => c.Text)));
        Assert.DoesNotContain(Controls, c => c.Text.StartsWith("Slack: 0.45", StringComparison.Ordinal) && c.Text != "Slack: 0.45");
        Assert.Equal(0.45f, StoredRecord(Manager.levelData!.level_id)!.obstacles.Single(o => o.type == ObstacleType.Rope).offset, 0.0001f);
    }

    private void DragSlider(GuiControl slider, float x)
    {
        float y = slider.Rect.Y + slider.Rect.Height / 2;
        Input.MovePointer(PointerAt(Centre(slider)));
        StepFrames(2);
        Input.PressButton();
        StepFrames(1);
        Input.MovePointer(PointerAt(new Vector2(x, y)));
        StepFrames(2);
        Input.ReleaseButton();
        StepFrames(2);
    }

    private Rect MenuWindow => Gui.WindowOnScreen(12)!.Value;

    private GuiContext Gui => GuiService.For(Host).Pass.Context;

    /// <summary>
    /// The window lies on the screen above the banner, and so does every control of the last pass, inside the window,
    /// written in characters the font has and, with <paramref name="overlaps"/>, apart from every other.
    /// </summary>
    private void AssertFits(Rect window, string panel, bool overlaps = true)
    {
        float bannerTop = Screen.Height - (VXAdsManager.instance?.VisibleBannerHeight ?? 0);
        string where = panel + " at " + Screen.Width + " × " + Screen.Height;
        Assert.True(window.X >= 0 && window.XMax <= Screen.Width && window.Y >= 0 && window.YMax <= bannerTop + 0.5f,
            where + ": the window " + window + " is not on the screen above the banner at " + bannerTop);
        // A list's rows scrolled out of its view are not drawn; the rest must be whole inside the window.
        var shown = Controls.Where(c => c.Shown.Width > 0 && c.Shown.Height > 0).ToList();
        Assert.NotEmpty(shown);
        foreach (var control in shown)
        {
            var r = control.Rect;
            string what = where + ": " + control.Kind + " \"" + control.Text + "\" at " + r;
            Assert.True(r.X >= window.X - 0.5f && r.XMax <= window.XMax + 0.5f && r.Y >= window.Y - 0.5f && r.YMax <= window.YMax + 0.5f,
                what + " is not inside the window " + window);
            Assert.True(r.YMax <= bannerTop + 0.5f, what + " meets the banner at " + bannerTop);
            foreach (char c in control.Text.Where(c => !char.IsControl(c)))
                Assert.True(Gui.HasGlyph(c), what + ": the font has no '" + c + "' (U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) + ")");
        }
        // No text runs into another, nor into a control.
        for (int i = 0; i < (overlaps ? shown.Count : 0); i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i].Rect, shown[j].Rect) > 1,
                    where + ": \"" + shown[i].Text + "\" " + shown[i].Rect + " runs into \"" + shown[j].Text + "\" " + shown[j].Rect);
    }

    /// <summary>How many pixels deep two rectangles overlap (the lesser of the two directions), 0 when apart.</summary>
    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y)));

    /// <summary>Opens a level of the administrator's in the editor with the panel up; the rope's record for "Rope".</summary>
    private Obstacle? Arrange(string panel)
    {
        Screen.SetDpi(96);
        if (panel == "Ready")
        {
            ReadyLevel();
            return null;
        }
        CreateLevel(AdminEmail, AdminPassword);
        var data = Manager.levelData!;
        var ball = new BallItem { startPos = new Vector2(10, 30), basketPos = new Vector2(10, 10) };
        data.ballItems.Add(ball);
        Obstacle? selected = null;
        switch (panel)
        {
            case "nothing selected":
                break;
            case "ball":
                Editor.selectedBall = ball;
                break;
            case "basket":
                Editor.selectedBasket = ball;
                break;
            case "ball chooser":
                Press("Add ball");
                break;
            case "obstacle chooser":
                Press("Add obstacle");
                break;
            case "Misc":
                data.longLevel = true;
                Press("Misc");
                break;
            case "admin settings":
                // The editor's window goes, so that the pass draws the settings' alone.
                Editor.levelEditorEnabled = false;
                AdminSettingsView.instance!.Show();
                break;
            case "BigPack of mini balls":
                selected = new Obstacle { type = ObstacleType.BigPack, childType = ObstacleType.MiniBall };
                break;
            case "Play" or "Publish":
                Press(panel);
                break;
            case "ready to publish" or "in review" or "deleted" or "not allowed" or "another's level":
                Manager.level!.state = panel switch
                {
                    "ready to publish" => (int)LocalDB.LevelState.Ready,
                    "in review" => (int)LocalDB.LevelState.InReview,
                    "deleted" => (int)LocalDB.LevelState.Removed,
                    _ => (int)LocalDB.LevelState.Live,
                };
                if (panel == "another's level")
                    Manager.level.creator = DesignerId;
                Press("Play");
                Press("Edit");
                break;
            case "published" or "published, in review" or "not qualified":
                Press("Play");
                Manager.level!.state = panel switch
                {
                    "published" => (int)LocalDB.LevelState.Live,
                    "published, in review" => (int)LocalDB.LevelState.InReview,
                    _ => (int)LocalDB.LevelState.Removed,
                };
                Press("Publish");
                break;
            default:
                selected = new Obstacle { type = Enum.Parse<ObstacleType>(panel), pos = new Vector2(20, 20), endPos = new Vector2(20, 12) };
                break;
        }
        if (selected != null)
        {
            selected.pos = new Vector2(20, 20);
            selected.endPos = new Vector2(20, 12);
            data.obstacles.Add(selected);
            Editor.selectedObstacle = selected;
        }
        Editor.UpdateScene(true);
        return selected;
    }
}

public sealed class PanelFitPortraitTests : PanelFitTests;

public sealed class PanelFitWideTests : PanelFitTests
{
    protected override (int Width, int Height) ScreenSize => (960, 540);
}

public sealed class PanelFitLargeTests : PanelFitTests
{
    protected override (int Width, int Height) ScreenSize => (1920, 1080);
}
