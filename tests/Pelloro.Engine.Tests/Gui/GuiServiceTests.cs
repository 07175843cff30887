/*
 * Checks, with a whole GameHost running, how a pointer press is shared between immediate-mode GUI
 * controls and the canvas interface. The injector moves and presses the pointer, host frames carry
 * that to GuiService, and its pass calls OnGui on the test panels, which count their presses. The
 * panels register through GuiService.Current when enabled, so the service has to be added before
 * they are created.
 */
using System.Numerics;
using EngineGui = Pelloro.Engine.Gui.Gui;

namespace Pelloro.Engine.Tests.Gui;

public class GuiServiceTests
{
    /// <summary>
    /// A window takes the pointer: while it lies over the panel's button, the interface's own input
    /// reads as None.
    /// </summary>
    [Fact]
    public void AComponentsWindowTakesTheHostsInputAndKeepsThePointerFromTheInterface()
    {
        using var host = new GameHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, PersistentDataPath = Path.Combine(Path.GetTempPath(), "pelloro-gui-tests") });
        host.AddService(new GuiService());
        var panel = new SceneObject("Editor").AddComponent<Panel>();
        var input = InputInjector.For(host);
        host.RunFrames(2);

        // GUI rectangles count from the top left, input positions from the bottom left.
        var button = new Vector2(20 + 50, 960 - (100 + 40 + 15));
        // The button's centre is at (70, 155) from the top left, which is (70, 805) counted from
        // the bottom.
        input.MovePointer(button);
        host.RunFrames(2);
        input.PressButton();
        host.Step();
        input.ReleaseButton();
        host.RunFrames(2);

        Assert.Equal(1, panel.Presses);
        Assert.True(GuiService.Current!.Pass.Context.PointerOverGui);
        Assert.Equal(Pelloro.Engine.UI.UiInput.None, Pelloro.Engine.UI.UiInput.FromInput());

        // Disabling the component is enough to silence it: a second full press at the same point
        // leaves the count at 1.
        panel.Enabled = false;
        input.PressButton();
        host.Step();
        input.ReleaseButton();
        host.RunFrames(2);
        Assert.Equal(1, panel.Presses);
    }

    /// <summary>
    /// Loose controls must not block the whole screen. A press that starts beside them belongs to
    /// the canvas until released, and one that starts on them belongs to the GUI.
    /// </summary>
    [Fact]
    public void APressBesideTheLooseControlsGoesToTheInterfaceForAsLongAsItIsHeld()
    {
        using var host = new GameHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, PersistentDataPath = Path.Combine(Path.GetTempPath(), "pelloro-gui-tests") });
        host.AddService(new Pelloro.Engine.UI.UiService());
        host.AddService(new GuiService());
        var loose = new SceneObject("Toolbar").AddComponent<LoosePanel>();
        var canvas = new SceneObject("Canvas").AddComponent<Pelloro.Engine.UI.Canvas>();
        var buttonObject = new SceneObject("Play");
        buttonObject.Transform.SetParent(canvas.Transform, keepWorld: false);
        Pelloro.Engine.UI.RectTransform.Of(buttonObject).SizeDelta = new Vector2(200, 100);
        buttonObject.AddComponent<Pelloro.Engine.UI.Image>();
        int clicks = 0;
        buttonObject.AddComponent<Pelloro.Engine.UI.Button>().OnClick.AddListener(() => clicks++);
        var input = InputInjector.For(host);
        host.RunFrames(2);

        // The canvas button lies at the screen's centre, well away from the loose GUI button at the top left.
        input.MovePointer(new Vector2(270, 480));
        host.RunFrames(2);
        input.PressButton();
        // Holding for several frames checks that ownership of the press does not change hands
        // midway; the click is counted after the release.
        host.RunFrames(5);
        Assert.False(GuiService.Current!.Pass.Context.PointerOverGui);
        input.ReleaseButton();
        host.RunFrames(2);
        Assert.Equal(1, clicks);

        // A press on a loose control stays the GUI's while held, and the interface hears nothing of it.
        input.MovePointer(new Vector2(20 + 50, 960 - (20 + 15)));
        host.RunFrames(2);
        input.PressButton();
        host.RunFrames(5);
        Assert.True(GuiService.Current!.Pass.Context.PointerOverGui);
        input.ReleaseButton();
        host.RunFrames(2);
        Assert.Equal(1, loose.Presses);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Draws its button outside any window, unlike Panel, so that the area around the button stays
    /// free for the canvas.
    /// </summary>
    private sealed class LoosePanel : Component, IGuiHandler
    {
        public int Presses { get; private set; }

        public void OnGui()
        {
            if (EngineGui.Button(new Rect(20, 20, 100, 30), "Undo"))
                Presses++;
        }

        protected override void OnEnable() => GuiService.Current!.Pass.Register(this);
    }

    private sealed class Panel : Component, IGuiHandler
    {
        public int Presses { get; private set; }

        /// <summary>
        /// The button's rectangle counts from the window's corner, so on screen it starts at (20,
        /// 140).
        /// </summary>
        public void OnGui() => EngineGui.Window(0, new Rect(0, 100, 300, 200), _ =>
        {
            if (EngineGui.Button(new Rect(20, 40, 100, 30), "Edit"))
                Presses++;
        }, "Level ID: 3");

        protected override void OnEnable() => GuiService.Current!.Pass.Register(this);
    }
}
