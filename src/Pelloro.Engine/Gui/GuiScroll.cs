using System.Numerics;
using ImGuiNET;

namespace Pelloro.Engine.Gui;

/// <summary>Scroll views as ImGui child windows whose content area is the caller's view rectangle.</summary>
internal static class GuiScroll
{
    public static Vector2 Begin(GuiContext context, GuiScope parent, Vector2 size, Vector2 scroll, Rect viewRect,
        bool alwaysShowHorizontal, bool alwaysShowVertical)
    {
        string key = parent.ChildKey();
        var flags = ImGuiWindowFlags.NoSavedSettings;
        if (alwaysShowVertical)
            flags |= ImGuiWindowFlags.AlwaysVerticalScrollbar;
        if (alwaysShowHorizontal)
            flags |= ImGuiWindowFlags.AlwaysHorizontalScrollbar | ImGuiWindowFlags.HorizontalScrollbar;
        ImGui.BeginChild(key, size, false, flags);
        float scale = parent.Scale;
        if (context.ReturnedScroll(key) is not { } returned || returned != scroll)
        {
            ImGui.SetScrollX(scroll.X * scale);
            ImGui.SetScrollY(scroll.Y * scale);
        }
        // The content area decides how far the view scrolls.
        ImGui.SetCursorPos(Vector2.Zero);
        ImGui.Dummy(new Vector2(viewRect.Width, viewRect.Height) * scale);
        var result = new Vector2(ImGui.GetScrollX(), ImGui.GetScrollY()) / scale;
        context.RememberScroll(key, result);
        context.PushScope(new GuiScope(GuiScopeKind.Child, key, -viewRect.Position * scale, scale));
        return result;
    }
}
