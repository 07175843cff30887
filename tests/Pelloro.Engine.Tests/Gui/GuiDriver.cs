using System.Numerics;

namespace Pelloro.Engine.Tests.Gui;

/// <summary>Runs GUI passes headless with a scripted pointer, as the desktop program would with the mouse.</summary>
internal sealed class GuiDriver : IDisposable
{
    public static readonly Vector2 Screen = new(540, 960);

    private readonly GuiPass _pass = new();
    private readonly DelegateHandler _handler;

    public GuiDriver(Action draw)
    {
        _handler = new DelegateHandler(draw);
        _pass.Register(_handler);
    }

    public GuiPass Pass => _pass;

    public void Frame(GuiInput input) => _pass.Run(Screen, 1f / 60f, input);

    public void Idle(Vector2 at, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Frame(new GuiInput(at, false));
    }

    /// <summary>Moves to the point, presses and releases there, then idles a frame.</summary>
    public void Click(Vector2 at)
    {
        Idle(at, 2);
        Frame(new GuiInput(at, true));
        Frame(new GuiInput(at, false));
        Idle(at);
    }

    public void Type(Vector2 at, string text)
    {
        Click(at);
        Frame(new GuiInput(at, false, TypedText: text));
        Idle(at);
    }

    public void Dispose() => _pass.Dispose();

    private sealed class DelegateHandler(Action draw) : IGuiHandler
    {
        public void OnGui() => draw();
    }
}
