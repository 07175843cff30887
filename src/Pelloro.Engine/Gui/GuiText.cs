using ImGuiNET;

namespace Pelloro.Engine.Gui;

/// <summary>Single-line text editing shared by the absolute and the layout text fields.</summary>
internal static class GuiText
{
    private const uint MaxLength = 1024;

    /// <param name="label">The field's label from <see cref="GuiScope.HiddenLabel"/>.</param>
    public static string Edit(ReadOnlySpan<byte> label, string text, ImGuiInputTextFlags flags)
    {
        var context = Gui.Context;
        string value = text;
        if (GuiNative.InputText(label, ref value, ref context.TextBuffer, MaxLength, flags))
        {
            context.Changed = true;
            return value;
        }
        return text;
    }
}
