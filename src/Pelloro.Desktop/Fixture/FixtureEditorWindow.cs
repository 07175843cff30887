/*
 * Registers with the GUI pass while enabled so that OnGui draws the window, whose place, toolbar
 * mode and press count are kept in fields between calls.
 */
using Pelloro.Engine;
using Pelloro.Engine.Gui;

namespace Pelloro.Desktop.Fixture;

/// <summary>A small draggable editor window with a mode toolbar, drawn by the immediate-mode GUI.</summary>
internal sealed class FixtureEditorWindow : Component, IGuiHandler
{
    private static readonly string[] Modes = ["Play", "Edit", "Publish"];

    private Rect _rect = new(10, 10, 260, 110);
    private int _mode;

    public int Presses { get; private set; }

    public void OnGui()
    {
        _rect = Gui.Window(0, _rect, _ =>
        {
            _mode = GuiLayout.Toolbar(_mode, Modes);
            if (GuiLayout.Button("Add ball", GuiOption.Width(120)))
                Presses++;
            // The drag area is far larger than the 260 by 110 window, so it covers the whole
            // window.
            Gui.DragWindow(new Rect(0, 0, 10000, 10000));
        }, "Level ID: 1");
    }

    protected override void OnEnable() => GuiService.Current?.Pass.Register(this);

    protected override void OnDisable() => GuiService.Current?.Pass.Unregister(this);
}
