using System.Numerics;
using EngineGui = Pelloro.Engine.Gui.Gui;

namespace Pelloro.Engine.Tests.Gui;

public class GuiServiceTests
{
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
        input.MovePointer(button);
        host.RunFrames(2);
        input.PressButton();
        host.Step();
        input.ReleaseButton();
        host.RunFrames(2);

        Assert.Equal(1, panel.Presses);
        Assert.True(GuiService.Current!.Pass.Context.PointerOverGui);
        Assert.Equal(Pelloro.Engine.UI.UiInput.None, Pelloro.Engine.UI.UiInput.FromInput());

        panel.Enabled = false;
        input.PressButton();
        host.Step();
        input.ReleaseButton();
        host.RunFrames(2);
        Assert.Equal(1, panel.Presses);
    }

    private sealed class Panel : Component, IGuiHandler
    {
        public int Presses { get; private set; }

        public void OnGui() => EngineGui.Window(0, new Rect(0, 100, 300, 200), _ =>
        {
            if (EngineGui.Button(new Rect(20, 40, 100, 30), "Edit"))
                Presses++;
        }, "Level ID: 3");

        protected override void OnEnable() => GuiService.Current!.Pass.Register(this);
    }
}
