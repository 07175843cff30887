using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>
/// The editor's window and the editor menu's, dragged with the injected pointer through the GUI pass at the portrait
/// shape and a wide one: each follows the pointer, by its title bar or by a point that is no control (the editor's
/// folded too), stays where it was dropped while the frames go on, and takes its own place again once the screen's
/// shape changes. The menu, opened at one shape, takes its place at the other when the screen turns.
/// </summary>
public abstract class WindowDragTests : EditorFixture
{
    /// <summary>How far each drag takes the pointer, in pixels: up and right, where either window has room at either shape.</summary>
    private static readonly Vector2 By = new(14, -36);

    /// <summary>The other shape, the screen turned.</summary>
    private (int Width, int Height) Turned => (ScreenSize.Height, ScreenSize.Width);

    private GuiContext Gui => GuiService.For(Host).Pass.Context;

    private Rect MenuWindow => Gui.WindowOnScreen(12)!.Value;

    public static TheoryData<string, string> Grips() => new()
    {
        { "editor", "title bar" },
        { "editor", "no control" },
        { "editor", "folded" },
        { "menu", "title bar" },
        { "menu", "no control" },
    };

    [Theory]
    [MemberData(nameof(Grips))]
    public void TheWindowFollowsTheDragStaysWhereItWasDroppedAndTakesItsPlaceAtANewShape(string window, string grip)
    {
        Screen.SetDpi(96);
        Func<Rect> rect;
        if (window == "editor")
        {
            CreateLevel();
            rect = Editor.ScreenRect;
        }
        else
        {
            LogIn(DesignerEmail, DesignerPassword);
            rect = () => MenuWindow;
        }
        Settle();
        if (grip == "folded")
        {
            // The fold arrow at the title bar's left end, half a line in from the window's corner.
            var open = rect();
            Click(new Vector2(open.X + 4 + 6.5f * Editor.windowScale, open.Y + 3 + 6.5f * Editor.windowScale));
            Settle();
            Assert.True(rect().Height < open.Height / 2, "the window did not fold: " + rect());
        }
        var start = rect();
        var from = grip == "no control" ? SpotWithoutControl(start) : new Vector2(start.X + start.Width / 2, start.Y + 6);

        Drag(from, By);
        var dropped = rect();
        string where = window + " by its " + grip + " at " + Screen.Width + " × " + Screen.Height;
        Assert.True(Vector2.Distance(dropped.Position, start.Position + By) < 1.5f, where + ": dragged from " + start + " by " + By + ", it lies at " + dropped);
        Assert.Equal(start.Size, dropped.Size);

        StepFrames(30);
        Assert.Equal(dropped, rect());

        // At another shape the place the designer chose means nothing; turned back, the window starts where it started.
        Screen.SetSize(Turned.Width, Turned.Height);
        StepFrames(4);
        Screen.SetSize(ScreenSize.Width, ScreenSize.Height);
        Settle();
        Assert.True(Vector2.Distance(rect().Position, start.Position) < 1.5f, where + ": after the turn it lies at " + rect() + ", not at " + start);
    }

    [Fact]
    public void TheMenuTakesItsPlaceWhenTheScreenTurns()
    {
        Screen.SetDpi(96);
        LogIn(DesignerEmail, DesignerPassword);
        Settle();
        Screen.SetSize(Turned.Width, Turned.Height);
        Settle();
        var turned = MenuWindow;
        Assert.True(turned.X >= 0 && turned.XMax <= Screen.Width && turned.Y >= 0 && turned.YMax <= Screen.Height,
            "the menu " + turned + " runs off the " + Screen.Width + " × " + Screen.Height + " screen");

        // Where it stands when it is opened at that shape.
        Menu.Hide();
        Settle();
        Assert.Equal(MenuWindow, turned);
    }

    /// <summary>A point inside the window, in its left margin half-way down, that lies on no control of the last pass.</summary>
    private Vector2 SpotWithoutControl(Rect window)
    {
        var spot = new Vector2(window.X + 3, window.Y + window.Height / 2);
        Assert.DoesNotContain(Controls, c => c.Rect.Contains(spot));
        return spot;
    }

    private void Click(Vector2 at)
    {
        Input.MovePointer(PointerAt(at));
        StepFrames(2);
        Input.PressButton();
        StepFrames(1);
        Input.ReleaseButton();
        StepFrames(2);
    }

    /// <summary>Presses at a point, moves the pointer by <paramref name="by"/> over some frames and lets go.</summary>
    private void Drag(Vector2 from, Vector2 by)
    {
        Input.MovePointer(PointerAt(from));
        StepFrames(2);
        Input.PressButton();
        StepFrames(1);
        for (int i = 1; i <= 8; i++)
        {
            Input.MovePointer(PointerAt(from + by * (i / 8f)));
            StepFrames(1);
        }
        Input.ReleaseButton();
        StepFrames(2);
    }
}

public sealed class WindowDragPortraitTests : WindowDragTests;

public sealed class WindowDragWideTests : WindowDragTests
{
    protected override (int Width, int Height) ScreenSize => (960, 540);
}
