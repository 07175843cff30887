using ImGuiNET;

namespace Pelloro.Engine.Gui;

/// <summary>Single-line text editing shared by the absolute and the layout text fields.</summary>
internal static class GuiText
{
    private const uint MaxLength = 1024;

    public static string Edit(string label, string text, ImGuiInputTextFlags flags)
    {
        string value = text;
        if (ImGui.InputText(label, ref value, MaxLength, flags))
        {
            Gui.Context.Changed = true;
            return value;
        }
        return text;
    }
}
