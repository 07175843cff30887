using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>
/// The editor's windows on screens far smaller than a phone's, landscape and portrait: the editor's window keeps the
/// size its rows fit in, every control inside it, and the designer drags it by a free point to bring the control they
/// want onto the screen and presses it there; the menu, dragged far past the screen's edge, stays whole on it.
/// </summary>
public abstract class WindowReachTests : EditorFixture
{
    public static TheoryData<string, string> Reached() => new()
    {
        { "Edit", "Misc" },
        { "Edit with a rope selected", "Remove" },
        { "Publish", "Restore" },
    };

    [Theory]
    [MemberData(nameof(Reached))]
    public void EveryControlOfTheEditorsWindowLiesInsideItAndADragBringsItOnTheScreen(string panel, string control)
    {
        Screen.SetDpi(96);
        CreateLevel();
        if (panel == "Edit with a rope selected")
        {
            var rope = new Obstacle { type = ObstacleType.Rope, pos = new Vector2(0, 10), endPos = new Vector2(0, 2), length = 8 };
            Manager.levelData!.obstacles.Add(rope);
            Editor.selectedObstacle = rope;
            Editor.UpdateScene(true);
        }
        else if (panel == "Publish")
        {
            PressOnScreen("Publish", Editor.ScreenRect);
        }
        Settle();
        var window = Editor.ScreenRect();
        foreach (var c in Controls.Where(c => c.Shown.Width > 0 && c.Shown.Height > 0))
            Assert.True(c.Rect.X >= window.X - 0.5f && c.Rect.XMax <= window.XMax + 0.5f && c.Rect.Y >= window.Y - 0.5f && c.Rect.YMax <= window.YMax + 0.5f,
                c.Kind + " \"" + c.Text + "\" at " + c.Rect + " runs out of the window " + window + " at " + Screen.Width + " × " + Screen.Height);

        PressOnScreen(control, Editor.ScreenRect);

        switch (panel)
        {
            case "Edit":
                Assert.True(Editor.miscMode, "Misc did not open");
                break;
            case "Edit with a rope selected":
                Assert.DoesNotContain(Manager.levelData!.obstacles, o => o.type == ObstacleType.Rope);
                break;
            default:
                Assert.True(Pump(() => Says("Restoring replaces your local changes")), "Restore did not ask");
                break;
        }
    }

    [Fact]
    public void TheMenuDraggedPastTheScreensEdgeStaysOnItWithItsControls()
    {
        Screen.SetDpi(96);
        OpenEditorMenu();
        Settle();
        var menu = MenuWindow();
        var grip = new Vector2(menu.X + menu.Width / 2, menu.Y + 3);

        DragScreen(grip, new Vector2(Screen.Width - 2, Screen.Height - 2));
        Settle();

        var dropped = MenuWindow();
        Assert.True(dropped.X >= 0 && dropped.XMax <= Screen.Width && dropped.Y >= 0 && dropped.YMax <= Screen.Height,
            "the menu " + dropped + " runs off the " + Screen.Width + " × " + Screen.Height + " screen");
        PressOnScreen("Close", MenuWindow);
        Assert.True(Pump(() => UIManager.state == GameState.mainView), "Close did not lead to the main menu");
    }

    private Rect MenuWindow() => GuiService.For(Host).Pass.Context.WindowOnScreen(12)!.Value;

    private static bool OnScreen(Rect r) => r.X >= 0 && r.Y >= 0 && r.XMax <= Screen.Width && r.YMax <= Screen.Height;

    /// <summary>
    /// Brings the control onto the screen as a designer would, by dragging its window by a point of it on the screen
    /// that is no control (more than once where the way is longer than the screen), then presses it there.
    /// </summary>
    private void PressOnScreen(string text, Func<Rect> window)
    {
        var control = Control(text).Rect;
        for (int drags = 0; !OnScreen(control) && drags < 4; drags++)
        {
            var by = new Vector2(Into(control.X, control.XMax, Screen.Width), Into(control.Y, control.YMax, Screen.Height));
            by = Vector2.Clamp(by, -0.6f * new Vector2(Screen.Width, Screen.Height), 0.6f * new Vector2(Screen.Width, Screen.Height));
            var grip = FreeGrip(window(), by);
            DragScreen(grip, grip + by);
            Settle();
            control = Control(text).Rect;
        }
        Assert.True(OnScreen(control), "\"" + text + "\" at " + control + " is out of the " + Screen.Width + " × " + Screen.Height + " screen");
        Press(text);
    }

    /// <summary>How far a span must move to lie inside [0, size] with a pixel to spare.</summary>
    private static float Into(float start, float end, float size) => start < 0 ? 1 - start : end > size ? size - 1 - end : 0;

    /// <summary>A point of the window on the screen, on no control and clear of the title bar's fold arrow, from which a drag by <paramref name="by"/> stays on the screen.</summary>
    private Vector2 FreeGrip(Rect window, Vector2 by)
    {
        for (float y = MathF.Max(window.Y, 0) + 2; y < MathF.Min(window.YMax, Screen.Height) - 2; y += 2)
            for (float x = MathF.Max(window.X, 0) + 2; x < MathF.Min(window.XMax, Screen.Width) - 2; x += 2)
            {
                var p = new Vector2(x, y);
                bool arrow = x < window.X + 24 && y < window.Y + 24;
                var to = p + by;
                if (!arrow && to.X > 1 && to.Y > 1 && to.X < Screen.Width - 1 && to.Y < Screen.Height - 1 && !Controls.Any(c => c.Rect.Contains(p)))
                    return p;
            }
        throw new InvalidOperationException("the window " + window + " has no free point on the screen to drag it by " + by);
    }
}

public sealed class WindowReachLandscapeTests : WindowReachTests
{
    protected override (int Width, int Height) ScreenSize => (180, 140);
}

public sealed class WindowReachPortraitTests : WindowReachTests
{
    protected override (int Width, int Height) ScreenSize => (140, 180);
}
