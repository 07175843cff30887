using System.Numerics;

namespace Pelloro.Engine.Gui;

/// <summary>
/// What the GUI pass sees of the mouse and keyboard in one frame. The pointer position is in screen pixels
/// from the top left, as GUI rectangles are.
/// </summary>
public readonly record struct GuiInput(
    Vector2 PointerPosition,
    bool PointerHeld,
    float Wheel = 0,
    string TypedText = "",
    IReadOnlyList<KeyCode>? KeysDown = null)
{
    /// <summary>The editing keys a text field reacts to.</summary>
    internal static readonly KeyCode[] EditingKeys =
    [
        KeyCode.Backspace, KeyCode.Delete, KeyCode.Return, KeyCode.Tab, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Home, KeyCode.End, KeyCode.Escape,
    ];

    /// <summary>The lists of held editing keys handed out so far, by which keys they hold (bit i: key i of <see cref="EditingKeys"/>).</summary>
    private static readonly Dictionary<int, KeyCode[]> HeldKeyLists = new() { [0] = [] };

    public static GuiInput None => new(new Vector2(-1, -1), false);

    /// <summary>This frame's state of the host's input.</summary>
    public static GuiInput FromInput()
    {
        var pointer = Pelloro.Engine.Input.Input.MousePosition;
        return new GuiInput(new Vector2(pointer.X, Screen.Height - pointer.Y), Pelloro.Engine.Input.Input.GetMouseButton(0),
            Pelloro.Engine.Input.Input.MouseScrollDelta.Y, Pelloro.Engine.Input.Input.InputString, HeldEditingKeys());
    }

    internal bool IsKeyDown(KeyCode key)
    {
        if (KeysDown is not { } keys)
            return false;
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] == key)
                return true;
        return false;
    }

    /// <summary>
    /// The editing keys held now, in <see cref="EditingKeys"/> order. Each combination is made into a list once
    /// and handed out again whenever it recurs, so reading the keys every frame makes no garbage.
    /// </summary>
    private static KeyCode[] HeldEditingKeys()
    {
        int held = 0;
        for (int i = 0; i < EditingKeys.Length; i++)
            if (Pelloro.Engine.Input.Input.GetKey(EditingKeys[i]))
                held |= 1 << i;
        if (!HeldKeyLists.TryGetValue(held, out var keys))
        {
            keys = new KeyCode[System.Numerics.BitOperations.PopCount((uint)held)];
            for (int i = 0, n = 0; i < EditingKeys.Length; i++)
                if ((held & (1 << i)) != 0)
                    keys[n++] = EditingKeys[i];
            HeldKeyLists[held] = keys;
        }
        return keys;
    }
}
