using System.Numerics;

namespace Pelloro.Engine.Input;

/// <summary>
/// What the player does this frame, fixed at the start of the frame: the pointer (the mouse, or the finger the
/// platform treats as one) with its buttons, the fingers on the screen, keys and the mouse wheel. Positions are
/// pixels from the bottom-left corner of the screen. Without a host everything reads as idle.
/// </summary>
public static class Input
{
    /// <summary>The pointer's position; z is 0.</summary>
    public static Vector3 MousePosition => InputService.Current is { } s ? new Vector3(s.Pointer, 0) : Vector3.Zero;

    /// <summary>How far the pointer moved since the last frame.</summary>
    public static Vector2 MouseDelta => InputService.Current?.PointerDelta ?? Vector2.Zero;

    /// <summary>Wheel movement this frame in notches; y &gt; 0 is away from the player.</summary>
    public static Vector2 MouseScrollDelta => InputService.Current?.Scroll ?? Vector2.Zero;

    /// <summary>Button 0 (the primary button, a finger on a phone), 1 (secondary) or 2 (middle) is held.</summary>
    public static bool GetMouseButton(int button) => Read(button, s => s.ButtonsHeld);

    /// <summary>The button went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => Read(button, s => s.ButtonsDown);

    /// <summary>The button came up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => Read(button, s => s.ButtonsUp);

    /// <summary>Fingers on the screen this frame (those lifted this frame included, in phase Ended).</summary>
    public static int TouchCount => InputService.Current?.Touches.Count ?? 0;

    /// <summary>The finger at <paramref name="index"/> (0 … <see cref="TouchCount"/> − 1), in the order the fingers went down.</summary>
    public static Touch GetTouch(int index)
    {
        IReadOnlyList<Touch> touches = InputService.Current?.Touches ?? [];
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {touches.Count}");
        return touches[index];
    }

    public static IReadOnlyList<Touch> Touches => InputService.Current?.Touches ?? [];

    /// <summary>Off: only the first finger down is reported. Applies from the next frame.</summary>
    public static bool MultiTouchEnabled
    {
        get => InputService.Current?.MultiTouchEnabled ?? true;
        set
        {
            if (InputService.Current is { } service)
                service.MultiTouchEnabled = value;
        }
    }

    public static bool GetKey(KeyCode key) => InputService.Current?.KeysHeld.Contains(key) ?? false;

    public static bool GetKeyDown(KeyCode key) => InputService.Current?.KeysDown.Contains(key) ?? false;

    public static bool GetKeyUp(KeyCode key) => InputService.Current?.KeysUp.Contains(key) ?? false;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => InputService.Current?.Text ?? "";

    private static bool Read(int button, Func<InputService, bool[]> table) =>
        (uint)button < InputService.ButtonCount && InputService.Current is { } s && table(s)[button];
}
