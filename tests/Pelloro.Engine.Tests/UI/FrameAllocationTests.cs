/*
 * Builds one scene with many kinds of interface and GUI controls, puts the pointer or a key into a
 * given state, warms it up and then demands that 60 further frames allocate no bytes. Build makes
 * the scene, Enter sets the state and AllocatedBy measures. Afterwards the test checks that the
 * frames really drew, laid out and hit things, since idle frames would pass for the wrong reason.
 */
using System.Numerics;
using EngineGui = Pelloro.Engine.Gui.Gui;

namespace Pelloro.Engine.Tests.UI;

/// <summary>
/// Frames in which nothing changes must make no garbage in the interface, the GUI and input: a game runs
/// them sixty times a second, and what they leave behind ends in collector pauses the player sees.
/// </summary>
public class FrameAllocationTests
{
    private const int MeasuredFrames = 60;

    // Screen 1080 x 1920 and a canvas of the same reference size: canvas units are pixels from the centre.
    private static readonly Vector2 ButtonAt = new(0, -600);
    private static readonly Vector2 FieldAt = new(0, -300);
    private static readonly Rect WindowRect = new(10, 10, 320, 420);

    /// <summary>
    /// The input states to measure. Each is entered before the warm-up and then held without
    /// change.
    /// </summary>
    public enum Pointer
    {
        Away,
        OnButton,
        HeldOnButton,
        OnGuiWindow,
        HeldOnGuiWindow,
        InFocusedField,
        KeyHeld,
    }

    [Theory]
    [InlineData(Pointer.Away)]
    [InlineData(Pointer.OnButton)]
    [InlineData(Pointer.HeldOnButton)]
    [InlineData(Pointer.OnGuiWindow)]
    [InlineData(Pointer.HeldOnGuiWindow)]
    [InlineData(Pointer.InFocusedField)]
    [InlineData(Pointer.KeyHeld)]
    public void AWarmedUpFrameOfTheInterfaceTheGuiAndInputAllocatesNothing(Pointer pointer)
    {
        Log.WriteToConsole = false;
        using var ui = new UiFixture();
        var scene = Build(ui);
        // Needs the fixture above, which has to have made the current host.
        var input = InputInjector.For(GameHost.Current!);
        // Entering the state comes before the ten warm-up frames, so what the change itself
        // allocates, and lists that grow on first use, stay out of the measurement.
        Enter(pointer, ui, input, scene);
        ui.Step(10);
        int passes = scene.Editor.Passes;

        // The delegate is created before AllocatedBy reads its first count, so it does not add to
        // the result.
        long allocated = AllocatedBy(() => ui.Step(MeasuredFrames));

        Assert.Equal(0, allocated);
        // The frames did their work: the GUI was drawn and the interface laid out and hit.
        Assert.Equal(passes + MeasuredFrames, scene.Editor.Passes);
        Assert.NotEmpty(ui.Canvas.Items);
        // Only the two window states have the pointer over the GUI, so this also proves that Enter
        // aimed at the right spot.
        Assert.Equal(pointer is Pointer.OnGuiWindow or Pointer.HeldOnGuiWindow, GuiService.Current!.Pass.Context.PointerOverGui);
        var expected = pointer switch
        {
            Pointer.OnButton => Selectable.SelectionState.Highlighted,
            Pointer.HeldOnButton => Selectable.SelectionState.Pressed,
            _ => Selectable.SelectionState.Normal,
        };
        Assert.Equal(expected, scene.Button.State);
        Assert.Equal(pointer == Pointer.InFocusedField, scene.Field.IsFocused);
    }

    /// <summary>
    /// The bytes <paramref name="frames"/> allocate on this thread, with no collection while they run. A background
    /// collection that runs beside the frames (on a loaded machine the collector starts one at any moment) moved the
    /// thread's count of allocated bytes by a few hundred though the frames allocated nothing.
    /// </summary>
    private static long AllocatedBy(Action frames)
    {
        // 64L << 20 is 67,108,864 bytes, the room asked for up front so that the frames can run
        // without a collection.
        Assert.True(GC.TryStartNoGCRegion(64L << 20), "no room for the frames without a collection");
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            // The runtime leaves the region by itself when more than the reserved room is
            // allocated. Ending it again would then throw and hide the real result, so the mode is
            // checked first.
            if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
                GC.EndNoGCRegion();
        }
    }

    private static void Enter(Pointer pointer, UiFixture ui, InputInjector input, Scene scene)
    {
        switch (pointer)
        {
            case Pointer.Away:
                // Screen (1000, 1000) is 460 right of the centre and 40 above it, just past the
                // volume slider's corner at (450, 20) and far below the GUI windows.
                ui.Hover(new Vector2(1000, 1000));
                break;
            case Pointer.OnButton:
                ui.Hover(ui.ScreenOf(ButtonAt));
                break;
            case Pointer.HeldOnButton:
                ui.Hover(ui.ScreenOf(ButtonAt));
                ui.Hold(ui.ScreenOf(ButtonAt));
                break;
            case Pointer.OnGuiWindow:
            case Pointer.HeldOnGuiWindow:
                // Input counts from the bottom left, GUI rectangles from the top left; this is the window's empty bottom.
                var inWindow = new Vector2(WindowRect.X + 200, 1920 - (WindowRect.YMax - 10));
                ui.Hover(inWindow, 3);
                if (pointer == Pointer.HeldOnGuiWindow)
                    ui.Hold(inWindow);
                break;
            case Pointer.InFocusedField:
                ui.Tap(ui.ScreenOf(FieldAt));
                // Moving away after the tap leaves the field focused but nothing hovered, so the
                // button is expected in its normal state.
                ui.Hover(new Vector2(1000, 1000));
                Assert.True(scene.Field.IsFocused);
                break;
            case Pointer.KeyHeld:
                ui.Hover(new Vector2(1000, 1000));
                // The key is never released, so it counts as held through all the measured frames.
                input.KeyDown(KeyCode.Backspace);
                break;
        }
    }

    /// <summary>A canvas with a button, an input field, a slider, a toggle, a scroll view and laid-out rows, and GUI windows full of controls.</summary>
    private static Scene Build(UiFixture ui)
    {
        var button = ui.Control<Button>("Play", ButtonAt, new Vector2(300, 100));
        var label = ui.Element("Label", button.Transform);
        // Anchors at opposite corners and no size difference stretch the label over the whole
        // button.
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var text = label.SceneObject.AddComponent<Text>();
        text.Value = "<b>Play</b>";
        // Takes the text out of hit testing, so the pointer meets the button beneath it.
        text.RaycastTarget = false;

        var field = ui.Control<InputField>("Name", FieldAt, new Vector2(300, 80));

        var rows = ui.Element("Rows");
        rows.SizeDelta = new Vector2(400, 300);
        rows.AnchoredPosition = new Vector2(0, 300);
        rows.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        rows.SceneObject.AddComponent<RectMask>();
        for (int i = 0; i < 3; i++)
        {
            var row = ui.Element("Row " + i, rows.Transform);
            row.SizeDelta = new Vector2(400, 80);
            row.SceneObject.AddComponent<Image>();
            var cells = ui.Element("Cells", row.Transform);
            cells.SceneObject.AddComponent<HorizontalLayoutGroup>();
            for (int j = 0; j < 2; j++)
                ui.Element("Cell " + j, cells.Transform).SceneObject.AddComponent<Image>();
        }
        var grid = ui.Element("Grid");
        grid.AnchoredPosition = new Vector2(0, 700);
        grid.SceneObject.AddComponent<GridLayoutGroup>();
        grid.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        for (int i = 0; i < 4; i++)
            ui.Element("Tile " + i, grid.Transform).SceneObject.AddComponent<Image>();

        var list = ui.Control<ScrollRect>("Levels", new Vector2(-300, 0), new Vector2(300, 200));
        var content = ui.Element("Content", list.Transform);
        // Anchored along the top edge and pivoted there, the content takes the list's width and
        // hangs down 600 units, room for six levels of 100. The list shows 200, so there is
        // something to scroll and clip.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 600);
        content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Content = content;
        for (int i = 0; i < 6; i++)
        {
            var level = ui.Element("Level " + i, content.Transform);
            level.SizeDelta = new Vector2(300, 100);
            level.SceneObject.AddComponent<Image>();
        }
        var volume = ui.Control<Slider>("Volume", new Vector2(300, 0), new Vector2(300, 40));
        var fill = ui.Element("Fill", volume.Transform);
        fill.SceneObject.AddComponent<Image>();
        volume.FillRect = fill;
        volume.Value = 0.3f;
        var sound = ui.Control<Toggle>("Sound", new Vector2(300, -150), new Vector2(60, 60));
        sound.Graphic = ui.Element("Check", sound.Transform).SceneObject.AddComponent<Image>();

        // Comes after the fixture has set up the GUI service, because the component registers with
        // it when enabled.
        var editor = new SceneObject("Editor").AddComponent<Editor>();
        return new Scene(button, field, editor);
    }

    private sealed record Scene(Button Button, InputField Field, Editor Editor);

    /// <summary>A GUI handler drawing every kind of control, in windows, in a scroll view, in an area and loose.</summary>
    private sealed class Editor : Component, IGuiHandler
    {
        /// <summary>
        /// Static arrays, so passing the names to the controls makes no new array in each pass.
        /// </summary>
        private static readonly string[] Modes = ["Play", "Edit", "Publish"];
        private static readonly string[] Tools = ["Ball", "Box", "Rope", "Cut"];

        private readonly Texture2D _icon = new(8, 8, "icon");
        /// <summary>
        /// The window callbacks are kept as fields because naming an instance method at the call
        /// would create a new delegate in each pass and break the zero count.
        /// </summary>
        private readonly Action<int> _main;
        private readonly Action<int> _side;
        /// <summary>
        /// Starts at the rectangle from which Enter works out its pointer position. Each pass
        /// stores what Window returns, so a drag carries over to the next one.
        /// </summary>
        private Rect _rect = WindowRect;
        private int _mode;
        private int _tool;
        private bool _snap;
        private float _zoom = 0.5f;
        private string _name = "level";
        private string _secret = "code";
        private Vector2 _scroll;

        public Editor()
        {
            _main = Main;
            _side = Side;
        }

        public int Passes { get; private set; }

        public void OnGui()
        {
            // Exactly one pass per frame is expected: the test compares this count with the number
            // of frames stepped.
            Passes++;
            EngineGui.Label(new Rect(400, 10, 200, 30), "Loose label");
            EngineGui.Button(new Rect(400, 50, 200, 30), "Loose button");
            _rect = EngineGui.Window(0, _rect, _main, "Level ID: 1");
            EngineGui.Window(1, new Rect(600, 10, 200, 120), _side, "Tools");
        }

        private void Main(int _)
        {
            _mode = GuiLayout.Toolbar(_mode, Modes);
            GuiLayout.BeginHorizontal();
            GuiLayout.Texture(_icon, 20);
            // The options are built again in each pass, so building and passing them has to be
            // free of allocations as well.
            GuiLayout.Button("Add ball", GuiOption.Width(120));
            GuiLayout.Space(4);
            GuiLayout.Label("Balls: 3", GuiOption.Width(80), GuiOption.Height(20));
            GuiLayout.EndHorizontal();
            _snap = GuiLayout.Toggle(_snap, "Snap", GuiOption.Width(100));
            _zoom = GuiLayout.HorizontalSlider(_zoom, 0, 1, GuiOption.ExpandWidth(true));
            // The content is 300 high in a view of 80, so the view really scrolls. The labels sit
            // 30 apart, and the third, from 60 to 90, is cut by the lower edge.
            _scroll = EngineGui.BeginScrollView(new Rect(10, 180, 200, 80), _scroll, new Rect(0, 0, 180, 300));
            for (int i = 0; i < 3; i++)
                EngineGui.Label(new Rect(0, i * 30, 180, 30), Modes[i]);
            EngineGui.EndScrollView();
            GuiLayout.BeginArea(new Rect(220, 180, 90, 80));
            GuiLayout.Button("Undo");
            GuiLayout.EndArea();
            _name = EngineGui.TextField(new Rect(10, 270, 140, 24), _name);
            _secret = EngineGui.PasswordField(new Rect(160, 270, 140, 24), _secret);
            _snap = EngineGui.Toggle(new Rect(10, 300, 140, 24), _snap, "Grid");
            EngineGui.DrawTexture(new Rect(160, 300, 24, 24), _icon);
            // The drag area is far larger than the 320 x 420 window, so the empty bottom where the
            // pointer is held lies within it.
            EngineGui.DragWindow(new Rect(0, 0, 10000, 10000));
        }

        private void Side(int _) => _tool = EngineGui.SelectionGrid(new Rect(5, 25, 190, 80), _tool, Tools, 2);

        protected override void OnEnable() => GuiService.Current?.Pass.Register(this);

        /// <summary>
        /// The service may already be gone when the component is disabled, and then there is
        /// nothing to leave.
        /// </summary>
        protected override void OnDisable() => GuiService.Current?.Pass.Unregister(this);
    }
}
