/*
 * Turns the events queued between frames into one stable snapshot per frame. Enqueue only appends;
 * OnInput does the work: it clears what lasts one frame, applies queued events until a control
 * would switch a second time, then derives the pointer delta, scroll, text and touch list. Held
 * buttons, held keys, the pointer and the fingers carry over from frame to frame. The nested
 * FingerState keeps one finger's position and phase between frames and makes its Touch.
 */
using System.Numerics;

namespace Pelloro.Engine.Input;

/// <summary>
/// The host's input: devices (the desktop program, tests) queue events through <see cref="InputInjector"/>; at
/// the start of each frame the queued events are applied in order and the frame's state is fixed for
/// <see cref="Input"/> to read. A control (button, key, finger) switches at most once per frame: a press and a
/// release queued between the same two frames show as pressed in one frame and released in the next.
/// </summary>
internal sealed class InputService : IHostService
{
    /// <summary>
    /// Sizes the three button arrays. InputInjector refuses numbers outside 0 to 2 before queuing,
    /// so OnInput can index by the event's code without a check.
    /// </summary>
    public const int ButtonCount = 3;

    private readonly Queue<InputEvent> _queue = new();
    private readonly List<FingerState> _fingers = [];
    private readonly List<Touch> _touches = [];
    private readonly System.Text.StringBuilder _text = new();
    private readonly HashSet<(InputEventKind, int)> _switched = [];

    public Vector2 Pointer { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool[] ButtonsHeld { get; } = new bool[ButtonCount];
    public bool[] ButtonsDown { get; } = new bool[ButtonCount];
    public bool[] ButtonsUp { get; } = new bool[ButtonCount];
    public HashSet<KeyCode> KeysHeld { get; } = [];
    public HashSet<KeyCode> KeysDown { get; } = [];
    public HashSet<KeyCode> KeysUp { get; } = [];
    public Vector2 Scroll { get; private set; }
    public string Text { get; private set; } = "";
    public bool MultiTouchEnabled { get; set; } = true;
    /// <summary>
    /// This is the live list, refilled by OnInput, so a caller that keeps it sees the next frame's
    /// touches in it.
    /// </summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The current host's service, added on first use; null without a host.</summary>
    public static InputService? Current => GameHost.Current is { } host ? For(host) : null;

    public static InputService For(GameHost host)
    {
        if (host.GetService<InputService>() is { } service)
            return service;
        service = new InputService();
        host.AddService(service);
        return service;
    }

    public void Enqueue(InputEvent e) => _queue.Enqueue(e);

    public void OnInput()
    {
        Array.Clear(ButtonsDown);
        Array.Clear(ButtonsUp);
        KeysDown.Clear();
        KeysUp.Clear();
        Vector2 pointerBefore = Pointer, scroll = Vector2.Zero;
        _text.Clear();
        // A lifted finger stays in the list through the frame of its lift, so that ToTouch can
        // report Ended or Canceled, and goes here at the start of the next.
        _fingers.RemoveAll(f => f.Lifted);
        foreach (FingerState finger in _fingers)
            finger.StartFrame();

        _switched.Clear();
        while (_queue.TryPeek(out InputEvent e))
        {
            // The event is only peeked at, so stopping here leaves it and everything behind it
            // queued in order. With button 0 down, button 0 up and a pointer move waiting, this
            // frame applies the press; the release and the move wait for the next.
            if (e.Switches && !_switched.Add(e.Control))
                break;
            _queue.Dequeue();
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    Pointer = e.Position;
                    break;
                case InputEventKind.ButtonDown when !ButtonsHeld[e.Code]:
                    ButtonsHeld[e.Code] = ButtonsDown[e.Code] = true;
                    break;
                case InputEventKind.ButtonUp when ButtonsHeld[e.Code]:
                    ButtonsHeld[e.Code] = false;
                    ButtonsUp[e.Code] = true;
                    break;
                // The guard itself changes the set: Add returns false for a key already held, so a
                // repeated key-down is dropped without showing in KeysDown.
                case InputEventKind.KeyDown when KeysHeld.Add((KeyCode)e.Code):
                    KeysDown.Add((KeyCode)e.Code);
                    break;
                case InputEventKind.KeyUp when KeysHeld.Remove((KeyCode)e.Code):
                    KeysUp.Add((KeyCode)e.Code);
                    break;
                case InputEventKind.TouchDown when Finger(e.Code) is null:
                    _fingers.Add(new FingerState(e.Code, e.Position));
                    break;
                case InputEventKind.TouchMove:
                    Finger(e.Code)?.MoveTo(e.Position);
                    break;
                case InputEventKind.TouchUp or InputEventKind.TouchCancel:
                    Finger(e.Code)?.Lift(e.Kind == InputEventKind.TouchCancel);
                    break;
                case InputEventKind.Scroll:
                    scroll.Y += e.Amount;
                    break;
                case InputEventKind.Text:
                    _text.Append(e.Text);
                    break;
            }
        }
        // Net movement only: a pointer that goes from x 10 to 30 and back to 25 within a frame
        // gives 15.
        PointerDelta = Pointer - pointerBefore;
        Scroll = scroll;
        Text = _text.ToString();
        _touches.Clear();
        float dt = Time.UnscaledFrameTime;
        foreach (FingerState finger in _fingers)
        {
            // The other fingers are still tracked in _fingers, only not reported.
            if (!MultiTouchEnabled && _touches.Count == 1)
                break;
            _touches.Add(finger.ToTouch(dt));
        }
    }

    public void OnHostDisposed() => _queue.Clear();

    private FingerState? Finger(int id)
    {
        foreach (FingerState finger in _fingers)
            if (finger.Id == id && !finger.Lifted)
                return finger;
        return null;
    }

    private sealed class FingerState(int id, Vector2 position)
    {
        private Vector2 _position = position;
        private Vector2 _startOfFrame = position;
        private bool _began = true;
        private bool _canceled;

        public int Id { get; } = id;

        public bool Lifted { get; private set; }

        public void StartFrame()
        {
            _startOfFrame = _position;
            _began = false;
        }

        public void MoveTo(Vector2 position) => _position = position;

        public void Lift(bool canceled)
        {
            Lifted = true;
            _canceled = canceled;
        }

        public Touch ToTouch(float dt)
        {
            // Began comes before the other phases and reports a zero delta, even if the finger
            // moved after landing. A lift outranks movement but keeps its delta: a finger going
            // from (10, 10) to (14, 10) and lifting gives Ended with (4, 0).
            Vector2 delta = _position - _startOfFrame;
            TouchPhase phase = _began ? TouchPhase.Began
                : Lifted ? (_canceled ? TouchPhase.Canceled : TouchPhase.Ended)
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            return new Touch(Id, _position, _began ? Vector2.Zero : delta, dt, 1, phase);
        }
    }
}
