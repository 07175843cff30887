using System.Numerics;
using ImGuiNET;

namespace Pelloro.Engine.Gui;

/// <summary>Scroll views as ImGui child windows whose content area is the caller's view rectangle.</summary>
internal static class GuiScroll
{
    public static Vector2 Begin(GuiContext context, GuiScope parent, Vector2 size, Vector2 scroll, Rect viewRect,
        bool alwaysShowHorizontal, bool alwaysShowVertical)
    {
        float scale = parent.Scale;
        var scope = context.OpenChildScope(parent, -viewRect.Position * scale, scale);
        // The child window's id, taken in the parent before the child begins: the key its scroll is remembered by.
        uint id = GuiNative.GetId(scope.Key);
        var flags = ImGuiWindowFlags.NoSavedSettings;
        if (alwaysShowVertical)
            flags |= ImGuiWindowFlags.AlwaysVerticalScrollbar;
        if (alwaysShowHorizontal)
            flags |= ImGuiWindowFlags.AlwaysHorizontalScrollbar | ImGuiWindowFlags.HorizontalScrollbar;
        GuiNative.BeginChild(scope.Key, size, flags);
        if (context.ReturnedScroll(id) is not { } returned || returned != scroll)
        {
            ImGui.SetScrollX(scroll.X * scale);
            ImGui.SetScrollY(scroll.Y * scale);
        }
        // The content area decides how far the view scrolls.
        ImGui.SetCursorPos(Vector2.Zero);
        ImGui.Dummy(new Vector2(viewRect.Width, viewRect.Height) * scale);
        var result = new Vector2(ImGui.GetScrollX(), ImGui.GetScrollY()) / scale;
        context.RememberScroll(id, result);
        return result;
    }
}
