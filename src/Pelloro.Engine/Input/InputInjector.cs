using System.Numerics;

namespace Pelloro.Engine.Input;

/// <summary>
/// Feeds a host's input as a device would: the desktop program passes on the mouse and keyboard, tests inject
/// gestures. Events queue up and take effect at the start of the host's next frame (see <see cref="Input"/>);
/// positions are pixels from the bottom-left corner. Use it on the main thread.
/// </summary>
public sealed class InputInjector
{
    private readonly InputService _service;

    private InputInjector(InputService service) => _service = service;

    /// <summary>The injector of <paramref name="host"/> (its input service is added on first use).</summary>
    public static InputInjector For(GameHost host) => new(InputService.For(host));

    public void MovePointer(Vector2 position) => Queue(new InputEvent(InputEventKind.PointerMove, Position: position));

    /// <summary>Button 0 is the primary button.</summary>
    public void PressButton(int button = 0) => Queue(new InputEvent(InputEventKind.ButtonDown, Button(button)));

    public void ReleaseButton(int button = 0) => Queue(new InputEvent(InputEventKind.ButtonUp, Button(button)));

    /// <summary>Moves the pointer there and presses the primary button.</summary>
    public void PointerDown(Vector2 position)
    {
        MovePointer(position);
        PressButton();
    }

    /// <summary>Releases the primary button (the pointer stays where it is).</summary>
    public void PointerUp() => ReleaseButton();

    public void TouchDown(int fingerId, Vector2 position) => Queue(new InputEvent(InputEventKind.TouchDown, fingerId, position));

    public void TouchMove(int fingerId, Vector2 position) => Queue(new InputEvent(InputEventKind.TouchMove, fingerId, position));

    public void TouchUp(int fingerId) => Queue(new InputEvent(InputEventKind.TouchUp, fingerId));

    public void TouchCancel(int fingerId) => Queue(new InputEvent(InputEventKind.TouchCancel, fingerId));

    public void KeyDown(KeyCode key) => Queue(new InputEvent(InputEventKind.KeyDown, (int)key));

    public void KeyUp(KeyCode key) => Queue(new InputEvent(InputEventKind.KeyUp, (int)key));

    /// <summary>Wheel notches; several before a frame add up.</summary>
    public void Scroll(float notches) => Queue(new InputEvent(InputEventKind.Scroll, Amount: notches));

    /// <summary>Characters typed (for text fields).</summary>
    public void Type(string text) => Queue(new InputEvent(InputEventKind.Text, Text: text));

    private void Queue(InputEvent e) => _service.Enqueue(e);

    private static int Button(int button) =>
        (uint)button < InputService.ButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button), $"button {button} is not 0, 1 or 2");
}
