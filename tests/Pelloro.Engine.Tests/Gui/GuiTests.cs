/*
 * Checks the immediate-mode GUI calls by drawing them headless and feeding a scripted pointer. A
 * test hands GuiDriver a draw delegate, which runs again in every pass and writes the returned
 * values back into captured locals, as a real caller must for state to last between passes.
 * Clicks, drags and typing are spread over several frames, and the asserts then read those locals
 * or the pass's context. Some tests set a scaled matrix, so their pointer positions are worked out
 * with ScreenOf.
 */
using System.Numerics;
using EngineGui = Pelloro.Engine.Gui.Gui;

namespace Pelloro.Engine.Tests.Gui;

public class GuiTests
{
    private static readonly Vector2 Translation = new(30, 10);
    private const float Scale = 2;

    /// <summary>
    /// With System.Numerics' row vectors the left factor applies first, so a point is scaled and
    /// then moved: p becomes p × 2 + (30, 10). ScreenOf has to follow the same order.
    /// </summary>
    private static Matrix4x4 Transform => Matrix4x4.CreateScale(Scale, Scale, 1) * Matrix4x4.CreateTranslation(Translation.X, Translation.Y, 0);

    /// <summary>The screen pixel of a point given in GUI units inside a window placed at <paramref name="window"/>.</summary>
    private static Vector2 ScreenOf(Rect window, Vector2 inWindow) => Translation + (window.Position + inWindow) * Scale;

    /// <summary>
    /// The button must fire in a single pass, not in each pass of the press, and Changed must be
    /// true in just one pass as well.
    /// </summary>
    [Fact]
    public void ButtonInAScaledWindowFiresOnceOnRelease()
    {
        var window = new Rect(0, 40, 200, 120);
        int presses = 0;
        var changedPasses = new List<bool>();
        using var gui = new GuiDriver(() =>
        {
            EngineGui.Matrix = Transform;
            EngineGui.Window(0, window, _ =>
            {
                if (EngineGui.Button(new Rect(20, 40, 100, 30), "Play"))
                    presses++;
            }, "Level ID: 7");
            // Read after the window has been drawn, so it covers whatever the controls inside it
            // reported.
            changedPasses.Add(EngineGui.Changed);
        });

        // (70, 55) is the button's centre within the window. Adding the window's corner gives (70,
        // 95), which lands on screen pixel (170, 200).
        gui.Click(ScreenOf(window, new Vector2(70, 55)));
        gui.Idle(ScreenOf(window, new Vector2(70, 55)), 3);

        Assert.Equal(1, presses);
        Assert.Equal(1, changedPasses.Count(c => c));
    }

    [Fact]
    public void ClickOutsideTheButtonDoesNothing()
    {
        int presses = 0;
        using var gui = new GuiDriver(() =>
        {
            if (EngineGui.Button(new Rect(20, 40, 100, 30), "Login"))
                presses++;
        });

        gui.Click(new Vector2(200, 200));

        Assert.Equal(0, presses);
        // Loose controls lie on a transparent full-screen window, which does not hold the pointer.
        Assert.False(gui.Pass.Context.PointerOverGui);
        // Hovering over the button is enough to hold the pointer; no press is needed.
        gui.Idle(new Vector2(70, 55), 2);
        Assert.True(gui.Pass.Context.PointerOverGui);
    }

    /// <summary>
    /// The caller owns the window's place: each pass gives in the rectangle that the last one
    /// returned. The drag area is larger than the window, so any point of it can be grabbed.
    /// </summary>
    [Fact]
    public void DraggableWindowFollowsThePointerAndStaysWhereItWasLeft()
    {
        var rect = new Rect(0, 40, 200, 120);
        bool draggable = true;
        using var gui = new GuiDriver(() =>
        {
            EngineGui.Matrix = Transform;
            rect = EngineGui.Window(12, rect, _ =>
            {
                if (draggable)
                    EngineGui.DragWindow(new Rect(0, 0, 10000, 10000));
            }, "Level Menu");
        });

        var grab = ScreenOf(rect, new Vector2(100, 80));
        gui.Idle(grab, 2);
        // The first step presses at the grab point and the rest move with the button held, ending
        // (40, 60) pixels away. At scale 2 that is (20, 30) units, so the window goes from (0, 40)
        // to (20, 70).
        for (int i = 0; i <= 10; i++)
            gui.Frame(new GuiInput(grab + new Vector2(4 * i, 6 * i), true));
        gui.Idle(grab + new Vector2(40, 60), 2);

        Assert.Equal(20, rect.X, 0.01f);
        Assert.Equal(70, rect.Y, 0.01f);

        // Without the DragWindow call the same kind of drag must leave the rectangle exactly as it
        // was.
        draggable = false;
        gui.Idle(grab, 2);
        var before = rect;
        for (int i = 0; i <= 10; i++)
            gui.Frame(new GuiInput(ScreenOf(before, new Vector2(100, 80)) + new Vector2(4 * i, 0), true));
        gui.Idle(grab, 2);

        Assert.Equal(before, rect);
    }

    /// <summary>
    /// The offsets of 0.2 and 0.3 units are 0.4 and 0.6 pixels at scale 2, both under one pixel.
    /// The drag must still cover its full 20 and 30 units.
    /// </summary>
    [Fact]
    public void APlaceLessThanAPixelFromTheReturnedOneLetsADragGoOn()
    {
        // A caller working out the window's place each pass lands a fraction of a pixel from where ImGui, which keeps
        // windows on whole pixels, put it: that is where the window is, not a move that would undo the drag.
        var rect = new Rect(0, 40, 200, 120);
        using var gui = new GuiDriver(() =>
        {
            EngineGui.Matrix = Transform;
            var asked = new Rect(rect.X + 0.2f, rect.Y + 0.3f, rect.Width, rect.Height);
            rect = EngineGui.Window(12, asked, _ => EngineGui.DragWindow(new Rect(0, 0, 10000, 10000)), "Level Editor");
        });

        var grab = ScreenOf(rect, new Vector2(100, 80));
        gui.Idle(grab, 2);
        // Taken after two idle frames, so the small offsets are already part of the starting
        // place.
        var before = rect;
        for (int i = 0; i <= 10; i++)
            gui.Frame(new GuiInput(grab + new Vector2(4 * i, 6 * i), true));
        gui.Idle(grab + new Vector2(40, 60), 2);

        Assert.Equal(before.X + 20, rect.X, 0.01f);
        Assert.Equal(before.Y + 30, rect.Y, 0.01f);
    }

    [Fact]
    public void PlacingTheWindowElsewhereMovesIt()
    {
        var rect = new Rect(0, 40, 200, 120);
        Rect returned = default;
        using var gui = new GuiDriver(() => returned = EngineGui.Window(3, rect, _ => { }, "w"));

        gui.Idle(Vector2.Zero, 2);
        // The delegate reads the captured variable anew in each pass, so one frame after this
        // assignment is enough for the window to be at its new place.
        rect = new Rect(50, 300, 200, 120);
        gui.Idle(Vector2.Zero);

        Assert.Equal(rect, returned);
    }

    /// <summary>
    /// Both fields are drawn in every pass, yet typed text must reach just the one clicked last.
    /// The password field returns the real text, not the mask character.
    /// </summary>
    [Fact]
    public void TextAndPasswordFieldsTakeTypedText()
    {
        string name = "", password = "";
        using var gui = new GuiDriver(() =>
        {
            name = EngineGui.TextField(new Rect(120, 50, 130, 22), name);
            password = EngineGui.PasswordField(new Rect(120, 80, 130, 22), password, '*');
        });

        gui.Type(new Vector2(180, 60), "ann@example.com");
        gui.Type(new Vector2(180, 90), "s3cret");

        Assert.Equal("ann@example.com", name);
        Assert.Equal("s3cret", password);
    }

    [Fact]
    public void ToggleAndSelectionGridReportTheirNewValues()
    {
        bool accepted = false;
        int tab = 0;
        bool changedWhenAccepted = false;
        using var gui = new GuiDriver(() =>
        {
            bool before = accepted;
            // Changed is read right after the toggle, in the pass where its value flips and before
            // the grid is drawn, so it can speak for the toggle alone.
            accepted = EngineGui.Toggle(new Rect(15, 100, 350, 100), accepted, "I accept the terms of the level editor.");
            if (accepted != before)
                changedWhenAccepted = EngineGui.Changed;
            tab = EngineGui.SelectionGrid(new Rect(8, 222, 364, 30), tab, ["My Levels", "Showroom", "All Stages", "Admin"], 4);
        });

        gui.Click(new Vector2(24, 108));
        // Four columns over 364 units are 91 wide each. The click is 218.4 units in, and 218.4 /
        // 91 = 2.4, so it falls in the third column, index 2.
        gui.Click(new Vector2(8 + 364 * 0.6f, 237));

        Assert.True(accepted);
        Assert.True(changedWhenAccepted);
        Assert.Equal(2, tab);
    }

    /// <summary>
    /// The untouched slider and the zero count for Done show that the click on the toolbar reached
    /// no other control.
    /// </summary>
    [Fact]
    public void LayoutControlsFlowAndReportClicks()
    {
        int toolbar = 0;
        int done = 0;
        float slider = 0.5f;
        using var gui = new GuiDriver(() =>
        {
            EngineGui.Window(0, new Rect(0, 0, 400, 300), _ =>
            {
                toolbar = GuiLayout.Toolbar(toolbar, ["Play", "Edit", "Publish"]);
                GuiLayout.BeginHorizontal();
                GuiLayout.Label("Offset: 0.5", GuiOption.Width(110));
                slider = GuiLayout.HorizontalSlider(slider, 0, 1, GuiOption.Width(250));
                GuiLayout.EndHorizontal();
                GuiLayout.Space(50);
                if (GuiLayout.Button("Done"))
                    done++;
            }, "Level ID: 1");
        });

        gui.Idle(Vector2.Zero, 2);
        // The toolbar spans the window's content width; its third button sits in the right third.
        gui.Click(new Vector2(330, 30));

        Assert.Equal(2, toolbar);
        Assert.Equal(0, done);
        Assert.Equal(0.5f, slider);
    }

    /// <summary>
    /// The exception comes from inside a window's body, so the pass has to cope with a window that
    /// was only partly drawn. Running twice also checks that a new pass can begin after that.
    /// </summary>
    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheNextStillDraws()
    {
        using var pass = new GuiPass();
        bool secondDrew = false;
        pass.Register(new Throwing());
        pass.Register(new Flag(() => secondDrew = true));
        // Clearing the log first ties the exception line found below to this test.
        Log.Clear();

        pass.Run(GuiDriver.Screen, 1f / 60, GuiInput.None);
        pass.Run(GuiDriver.Screen, 1f / 60, GuiInput.None);

        Assert.True(secondDrew);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void ScrollViewReturnsTheWheelScrolledPosition()
    {
        Vector2 scroll = Vector2.Zero;
        using var gui = new GuiDriver(() =>
        {
            // Forty rows of 22 make 880 units of content in a view 200 high, so there is room to
            // scroll down. The content is 280 wide in a view of 300, so x has no reason to move.
            scroll = EngineGui.BeginScrollView(new Rect(0, 60, 300, 200), scroll, new Rect(0, 0, 280, 22 * 40), false, true);
            for (int i = 0; i < 40; i++)
                EngineGui.Label(new Rect(10, i * 22, 200, 22), "Level " + i);
            EngineGui.EndScrollView();
        });

        gui.Idle(new Vector2(100, 150), 2);
        // The pointer has to be over the view for the wheel to count, and a negative wheel value
        // moves the content towards larger y.
        gui.Frame(new GuiInput(new Vector2(100, 150), false, Wheel: -3));
        gui.Idle(new Vector2(100, 150), 2);

        Assert.True(scroll.Y > 0);
        Assert.Equal(0, scroll.X);
    }

    /// <summary>
    /// The texture is drawn once loose and once in a window's layout, so two draw commands must
    /// lead back to the same instance. The font's id maps to no texture, which is why the list
    /// allows null.
    /// </summary>
    [Fact]
    public void DrawnTexturesAreNamedByTheirDrawCommands()
    {
        var checker = new Pelloro.Engine.Rendering.Texture2D(4, 2, "checker");
        using var gui = new GuiDriver(() =>
        {
            EngineGui.DrawTexture(new Rect(10, 10, 40, 20), checker);
            EngineGui.Window(1, new Rect(0, 100, 200, 100), _ => GuiLayout.Texture(checker, 22), "w");
        });

        gui.Idle(Vector2.Zero, 2);

        var context = gui.Pass.Context;
        var data = context.DrawData;
        var textures = new List<Pelloro.Engine.Rendering.Texture2D?>();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var commands = data.CmdListsRange[n].CmdBuffer;
            for (int c = 0; c < commands.Size; c++)
                textures.Add(context.TextureOf(commands[c].TextureId));
        }
        Assert.Equal(2, textures.Count(t => ReferenceEquals(t, checker)));
        Assert.Null(context.TextureOf(GuiContext.FontTextureId));
    }

    [Fact]
    public void TheFontDrawsTheGamesMarksWithGlyphsOfItsOwn()
    {
        using var gui = new GuiDriver(() => EngineGui.Label(new Rect(10, 10, 100, 20), "\u2022"));
        gui.Idle(Vector2.Zero, 2);

        var context = gui.Pass.Context;
        // Each of these characters needs its own glyph, as a missing one would silently show as a
        // question mark.
        foreach (char c in "A~é\u2013\u2014\u2018\u2019\u201C\u201D\u2022\u2026\u221E")
            Assert.True(context.HasGlyph(c), "no glyph for U+" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        // What the font lacks it draws as "?".
        Assert.False(context.HasGlyph('\u0141'));

        // The one thing drawn is the bullet: its quad covers the 21 pixels of its round dot in the atlas.
        var atlas = context.FontAtlas;
        var data = context.DrawData;
        // The limits start reversed, low at 1 and high at 0, so the first vertex sets both.
        // Texture coordinates run from 0 to 1 and are multiplied by the atlas size below to give
        // pixels.
        Vector2 low = new(1), high = new(0);
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var vertices = data.CmdListsRange[n].VtxBuffer;
            for (int i = 0; i < vertices.Size; i++)
            {
                low = Vector2.Min(low, vertices[i].uv);
                high = Vector2.Max(high, vertices[i].uv);
            }
        }
        int drawn = 0;
        // Pixels are four bytes each, row by row, and offset 3 is alpha; those more than half
        // opaque count as drawn.
        for (int y = (int)MathF.Round(low.Y * atlas.Height); y < (int)MathF.Round(high.Y * atlas.Height); y++)
            for (int x = (int)MathF.Round(low.X * atlas.Width); x < (int)MathF.Round(high.X * atlas.Width); x++)
                if (atlas.Pixels[(y * atlas.Width + x) * 4 + 3] > 127)
                    drawn++;
        Assert.Equal(21, drawn);
    }

    /// <summary>
    /// The 110-wide label leaves less than 190 of the 300 units, so a slider allowed 250 must
    /// shrink to end near the window's right edge. The one allowed 100 has its row to itself and
    /// gets all of it.
    /// </summary>
    [Fact]
    public void AMaximumWidthTakesWhatTheRowHasLeftAndAFittedWindowIsAsHighAsItsContent()
    {
        int buttons = 2;
        Rect returned = default;
        using var gui = new GuiDriver(() =>
        {
            returned = EngineGui.Window(0, new Rect(0, 0, 300, 500), _ =>
            {
                GuiLayout.BeginHorizontal();
                GuiLayout.Label("Slack: 0.5", GuiOption.Width(110));
                GuiLayout.HorizontalSlider(0.5f, 0, 1, GuiOption.MaxWidth(250));
                GuiLayout.EndHorizontal();
                GuiLayout.HorizontalSlider(0.5f, 0, 1, GuiOption.MaxWidth(100));
                for (int i = 0; i < buttons; i++)
                    GuiLayout.Button("Row " + i);
            }, "w", fitHeight: true);
        });
        // Must be set before the frames run, since the asserts read the controls noted while
        // drawing.
        gui.Pass.Context.NoteControls = true;
        gui.Idle(Vector2.Zero, 3);

        var window = gui.Pass.Context.WindowOnScreen(0)!.Value;
        var sliders = gui.Pass.Context.Controls.Where(c => c.Kind == GuiControlKind.Slider).ToList();
        Assert.InRange(sliders[0].Rect.XMax, window.XMax - 20, window.XMax);
        Assert.Equal(100, sliders[1].Rect.Width, 0.5f);
        float lowest = gui.Pass.Context.Controls.Max(c => c.Rect.YMax);
        // The requested height of 500 gives way to the content: the window ends at most 20 units
        // below its lowest control.
        Assert.InRange(window.Height, lowest - window.Y, lowest - window.Y + 20);
        Assert.Equal(window.Height, returned.Height, 0.5f);

        // The same window must grow again when its content does, so the fitted height cannot be a
        // value fixed by the first frames.
        buttons = 6;
        gui.Idle(Vector2.Zero, 3);
        window = gui.Pass.Context.WindowOnScreen(0)!.Value;
        lowest = gui.Pass.Context.Controls.Max(c => c.Rect.YMax);
        Assert.InRange(window.Height, lowest - window.Y, lowest - window.Y + 20);
    }

    private sealed class Throwing : IGuiHandler
    {
        public void OnGui()
        {
            EngineGui.Window(5, new Rect(0, 0, 100, 100), _ => throw new InvalidOperationException("broken panel"), "x");
        }
    }

    private sealed class Flag(Action action) : IGuiHandler
    {
        public void OnGui() => action();
    }
}
