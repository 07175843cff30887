namespace Pelloro.Desktop.Fixture;

/// <summary>A small draggable editor window with a mode toolbar, drawn by the immediate-mode GUI.</summary>
internal sealed class FixtureEditorWindow : Component, IGuiHandler
{
    private static readonly string[] Modes = ["Play", "Edit", "Publish"];

    private readonly Texture2D _icon = BallIcon();
    private readonly Action<int> _content;
    private Rect _rect = new(10, 10, 260, 110);
    private int _mode;

    // Made once: a lambda passed in each pass would be a new delegate every frame.
    public FixtureEditorWindow() => _content = Content;

    public void OnGui() => _rect = Gui.Window(0, _rect, _content, "Level ID: 1");

    private void Content(int _)
    {
        _mode = GuiLayout.Toolbar(_mode, Modes);
        GuiLayout.BeginHorizontal();
        GuiLayout.Texture(_icon, 20);
        if (GuiLayout.Button("Add ball", GuiOption.Width(120)))
            Log.Info("Add ball pressed in the fixture's editor window");
        GuiLayout.EndHorizontal();
        Gui.DragWindow(new Rect(0, 0, 10000, 10000));
    }

    private static Texture2D BallIcon()
    {
        var icon = new Texture2D(16, 16, "ball icon");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                icon.SetPixel(x, y, (x - 7.5f) * (x - 7.5f) + (y - 7.5f) * (y - 7.5f) < 49 ? FixtureScene.BallColor : Color.Clear);
        icon.Apply();
        return icon;
    }

    protected override void OnEnable() => GuiService.Current?.Pass.Register(this);

    protected override void OnDisable() => GuiService.Current?.Pass.Unregister(this);
}
