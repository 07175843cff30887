using System.Numerics;

namespace Pelloro.Engine.Gui;

/// <summary>Runs the GUI pass in the draw phase of every frame of its host, over the screen's current size.</summary>
public sealed class GuiService : IHostService
{
    private readonly Func<GuiInput> _input;

    /// <param name="input">The mouse and keyboard of the frame; the host's input when omitted.</param>
    public GuiService(Func<GuiInput>? input = null)
    {
        _input = input ?? GuiInput.FromInput;
        if (input is null && GameHost.Current is { } host)
            InputService.For(host);
    }

    /// <summary>The GUI service of the current host, where GUI handlers register (added on first use); null without a host.</summary>
    public static GuiService? Current => GameHost.Current is { } host ? For(host) : null;

    /// <summary>The GUI service of <paramref name="host"/>, added (reading the host's input) on first use.</summary>
    public static GuiService For(GameHost host)
    {
        if (host.GetService<GuiService>() is { } service)
            return service;
        InputService.For(host);
        service = new GuiService(GuiInput.FromInput);
        host.AddService(service);
        return service;
    }

    public GuiPass Pass { get; } = new();

    public void OnDraw() => Pass.Run(new Vector2(Screen.Width, Screen.Height), Time.UnscaledFrameTime, _input());

    public void OnHostDisposed() => Pass.Dispose();
}
