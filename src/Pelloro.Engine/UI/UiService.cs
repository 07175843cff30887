namespace Pelloro.Engine.UI;

/// <summary>
/// The interface's part of the host's frame: every canvas is laid out and the pointer turned into events
/// before the frame's handlers run, and laid out again before drawing so that the picture shows this frame's state.
/// </summary>
public sealed class UiService : IHostService
{
    private readonly Func<UiInput> _input;

    /// <param name="input">The pointer and keyboard of the frame; the host's input when omitted.</param>
    public UiService(Func<UiInput>? input = null)
    {
        _input = input ?? UiInput.FromInput;
        // The host's input is sampled first in the frame when its service is in place before this one.
        if (input is null && GameHost.Current is { } host)
            InputService.For(host);
    }

    public EventSystem Events { get; } = new();

    /// <summary>The interface service of <paramref name="host"/>, added (reading the host's input) on first use.</summary>
    public static UiService For(GameHost host)
    {
        if (host.GetService<UiService>() is { } service)
            return service;
        InputService.For(host);
        service = new UiService(UiInput.FromInput);
        host.AddService(service);
        return service;
    }

    public void OnInput()
    {
        Canvas.ForceUpdateCanvases();
        Events.Process(_input());
    }

    public void OnDraw() => Canvas.ForceUpdateCanvases();
}
