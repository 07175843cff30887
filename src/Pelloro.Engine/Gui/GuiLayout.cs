using System.Numerics;
using ImGuiNET;

namespace Pelloro.Engine.Gui;

/// <summary>
/// Immediate-mode controls that are placed one after the other: down a vertical group (the default) or across a
/// horizontal one. Sizes come from the controls' contents unless a <see cref="GuiOption"/> fixes them;
/// nothing stretches unless asked to with <see cref="GuiOption.ExpandWidth"/>.
/// </summary>
public static class GuiLayout
{
    public static void Label(string text, params ReadOnlySpan<GuiOption> options)
    {
        var scope = Flow();
        float? width = Width(scope, options);
        BeginFixedWidth(width);
        ImGui.PushTextWrapPos(width is { } w ? ImGui.GetCursorPosX() + w : 0);
        ImGui.TextUnformatted(width is { } wrap ? GuiWrap.AtSpaces(text, wrap) : text);
        ImGui.PopTextWrapPos();
        Gui.Context.NoteControl(GuiControlKind.Label, text);
        EndFixedWidth(width);
    }

    public static bool Button(string text, params ReadOnlySpan<GuiOption> options)
    {
        var scope = Flow();
        return Gui.PressButton(scope.Label(text), Size(scope, options), selected: false);
    }

    public static bool Toggle(bool value, string text, params ReadOnlySpan<GuiOption> options)
    {
        var scope = Flow();
        bool result = value;
        float? width = Width(scope, options);
        BeginFixedWidth(width);
        if (GuiNative.Checkbox(scope.Label(text), ref result))
            Gui.Context.Changed = true;
        Gui.Context.NoteControl(GuiControlKind.Toggle, text);
        EndFixedWidth(width);
        return result;
    }

    /// <summary>A horizontal slider from <paramref name="left"/> to <paramref name="right"/>; returns the new value.</summary>
    public static float HorizontalSlider(float value, float left, float right, params ReadOnlySpan<GuiOption> options)
    {
        var scope = Flow();
        float result = value;
        if (Width(scope, options) is { } width)
            ImGui.SetNextItemWidth(width);
        bool reversed = left > right;
        if (GuiNative.SliderFloat(scope.HiddenLabel(), ref result, reversed ? right : left, reversed ? left : right))
            Gui.Context.Changed = true;
        Gui.Context.NoteControl(GuiControlKind.Slider, "");
        return result;
    }

    /// <summary>One row of buttons, one shown selected (−1: none); returns the picked index.</summary>
    public static int Toolbar(int selected, IReadOnlyList<string> texts, params ReadOnlySpan<GuiOption> options) =>
        SelectionGrid(selected, texts, Math.Max(1, texts.Count), options);

    public static int SelectionGrid(int selected, IReadOnlyList<string> texts, int columns, params ReadOnlySpan<GuiOption> options)
    {
        var scope = Flow();
        int rows = texts.Count == 0 ? 1 : (texts.Count + Math.Max(1, columns) - 1) / Math.Max(1, columns);
        float width = Width(scope, options) ?? ImGui.GetContentRegionAvail().X;
        float height = Height(scope, options) ?? rows * ImGui.GetFrameHeight() + (rows - 1) * 2 * scope.Scale;
        var origin = ImGui.GetCursorPos();
        int result = GuiGrid.Draw(scope, origin, new Vector2(width, height), selected, texts, columns);
        ImGui.SetCursorPos(origin);
        ImGui.Dummy(new Vector2(width, height));
        return result;
    }

    /// <summary>A texture <paramref name="height"/> GUI units high and as wide as its proportions make it.</summary>
    public static void Texture(Texture2D texture, float height)
    {
        var scope = Flow();
        float h = height * scope.Scale;
        Gui.Image(texture, new Vector2(h * texture.Width / Math.Max(1, texture.Height), h));
    }

    /// <summary>
    /// Empty room of <paramref name="pixels"/> GUI units along the current group. Across a row it is the room
    /// between its neighbours beyond one item spacing: the room itself stands between two spacings, and a row's
    /// spaces would otherwise each cost a spacing more than they say, pushing its last control past the window's edge.
    /// </summary>
    public static void Space(float pixels)
    {
        var scope = Flow();
        float size = pixels * scope.Scale;
        ImGui.Dummy(scope.Horizontal ? new Vector2(MathF.Max(0, size - ImGui.GetStyle().ItemSpacing.X), 0) : new Vector2(0, size));
    }

    public static void BeginHorizontal() => BeginGroup(horizontal: true);

    public static void EndHorizontal() => EndGroup();

    public static void BeginVertical() => BeginGroup(horizontal: false);

    public static void EndVertical() => EndGroup();

    /// <summary>A fixed area of the current window in which layout starts afresh at its top-left corner.</summary>
    public static void BeginArea(Rect area)
    {
        var parent = Gui.Place(area, out var size);
        var scope = Gui.Context.OpenChildScope(parent, Vector2.Zero, parent.Scale);
        GuiNative.BeginChild(scope.Key, size, ImGuiWindowFlags.NoBackground | ImGuiWindowFlags.NoScrollbar
            | ImGuiWindowFlags.NoScrollWithMouse | ImGuiWindowFlags.NoSavedSettings);
    }

    public static void EndArea() => Gui.Context.CloseScope(GuiScopeKind.Child);

    /// <summary>Counts the next control into the current group, starting it beside the previous one in a horizontal group.</summary>
    private static GuiScope Flow()
    {
        var scope = Gui.Context.Scope;
        if (scope.CountControl())
            ImGui.SameLine();
        return scope;
    }

    private static void BeginGroup(bool horizontal)
    {
        var scope = Flow();
        ImGui.BeginGroup();
        scope.PushGroup(horizontal);
    }

    private static void EndGroup()
    {
        var scope = Gui.Context.Scope;
        if (scope.GroupDepth <= 1)
            throw new InvalidOperationException("End of a layout group that was not begun");
        scope.PopGroup();
        ImGui.EndGroup();
    }

    /// <summary>
    /// With <see cref="EndFixedWidth"/> around a control of natural size: lets it take exactly
    /// <paramref name="width"/> pixels of its row when a width is given.
    /// </summary>
    private static void BeginFixedWidth(float? width)
    {
        if (width is not null)
            ImGui.BeginGroup();
    }

    private static void EndFixedWidth(float? width)
    {
        if (width is not { } w)
            return;
        ImGui.Dummy(new Vector2(w, 0));
        ImGui.EndGroup();
    }

    private static Vector2 Size(GuiScope scope, ReadOnlySpan<GuiOption> options)
    {
        float x = Width(scope, options) ?? 0;
        if (Expands(options))
            x = -float.Epsilon;
        return new Vector2(x, Height(scope, options) ?? 0);
    }

    /// <summary>The fixed width in pixels; a maximum width is cut to what the row has left from the cursor on.</summary>
    private static float? Width(GuiScope scope, ReadOnlySpan<GuiOption> options)
    {
        if (Find(options, GuiOptionKind.MaxWidth) is { } max)
            return MathF.Max(1, MathF.Min(max * scope.Scale, ImGui.GetContentRegionAvail().X));
        return Find(options, GuiOptionKind.Width) * scope.Scale;
    }

    private static float? Height(GuiScope scope, ReadOnlySpan<GuiOption> options) => Find(options, GuiOptionKind.Height) * scope.Scale;

    private static bool Expands(ReadOnlySpan<GuiOption> options) => Find(options, GuiOptionKind.ExpandWidth) is 1;

    private static float? Find(ReadOnlySpan<GuiOption> options, GuiOptionKind kind)
    {
        foreach (var option in options)
            if (option.Kind == kind)
                return option.Value;
        return null;
    }
}
