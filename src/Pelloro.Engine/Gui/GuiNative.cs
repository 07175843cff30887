using System.Numerics;
using System.Text;
using ImGuiNET;

namespace Pelloro.Engine.Gui;

/// <summary>
/// The ImGui calls that take a label, given the label as zero-terminated UTF-8 (see <see cref="GuiLabel"/>)
/// instead of a string, which would have to be built anew for every control in every pass.
/// </summary>
internal static unsafe class GuiNative
{
    public static bool Begin(ReadOnlySpan<byte> name, ImGuiWindowFlags flags)
    {
        fixed (byte* text = name)
            return ImGuiNative.igBegin(text, null, flags) != 0;
    }

    public static bool BeginChild(ReadOnlySpan<byte> id, Vector2 size, ImGuiWindowFlags flags)
    {
        fixed (byte* text = id)
            return ImGuiNative.igBeginChild_Str(text, size, 0, flags) != 0;
    }

    /// <summary>The id ImGui gives <paramref name="id"/> in the current window (a child window begun with it has this id).</summary>
    public static uint GetId(ReadOnlySpan<byte> id)
    {
        fixed (byte* text = id)
            return ImGuiNative.igGetID_Str(text);
    }

    public static bool Button(ReadOnlySpan<byte> label, Vector2 size)
    {
        fixed (byte* text = label)
            return ImGuiNative.igButton(text, size) != 0;
    }

    public static bool Checkbox(ReadOnlySpan<byte> label, ref bool value)
    {
        byte state = value ? (byte)1 : (byte)0;
        bool changed;
        fixed (byte* text = label)
            changed = ImGuiNative.igCheckbox(text, &state) != 0;
        value = state != 0;
        return changed;
    }

    /// <summary>A slider that shows no number.</summary>
    public static bool SliderFloat(ReadOnlySpan<byte> label, ref float value, float min, float max)
    {
        fixed (byte* text = label)
        fixed (byte* format = "\0"u8)
        fixed (float* v = &value)
            return ImGuiNative.igSliderFloat(text, v, min, max, format, ImGuiSliderFlags.None) != 0;
    }

    /// <summary>
    /// A one-line text field editing <paramref name="text"/> in <paramref name="buffer"/> (grown to hold the text
    /// and <paramref name="maxLength"/> bytes); true, with the edited text, when the player changed it.
    /// </summary>
    public static bool InputText(ReadOnlySpan<byte> label, ref string text, ref byte[] buffer, uint maxLength, ImGuiInputTextFlags flags)
    {
        int size = Math.Max((int)maxLength + 1, Encoding.UTF8.GetByteCount(text) + 1);
        if (buffer.Length < size)
            buffer = new byte[size];
        int length = Encoding.UTF8.GetBytes(text, buffer);
        buffer[length] = 0;
        bool edited;
        fixed (byte* labelText = label)
        fixed (byte* edit = buffer)
            edited = ImGuiNative.igInputText(labelText, edit, (uint)size, flags, null, null) != 0;
        if (edited)
        {
            int end = Array.IndexOf(buffer, (byte)0, 0, size);
            text = Encoding.UTF8.GetString(buffer, 0, end < 0 ? size : end);
        }
        return edited;
    }
}
