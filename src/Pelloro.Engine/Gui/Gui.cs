using System.Numerics;
using ImGuiNET;

namespace Pelloro.Engine.Gui;

/// <summary>
/// This folder is the immediate-mode GUI (over ImGui): developer tool windows redrawn over the game each frame,
/// such as the desktop program's fixture editor. The game's own screens, menus and HUD are built with the
/// canvas UI toolkit in <c>Pelloro.Engine.UI</c> instead.
/// Immediate-mode controls placed at rectangles given in GUI units from the top left, valid during a GUI pass.
/// The GUI transform (<see cref="Matrix"/>: a translation and a uniform scale) maps GUI units to screen pixels;
/// inside a window, rectangles are relative to the window's top-left corner.
/// </summary>
public static partial class Gui
{
    /// <summary>The GUI transform. Only its translation and its x scale are used; every handler starts with the identity.</summary>
    public static Matrix4x4 Matrix
    {
        get => GuiContext.Require().Matrix;
        set => GuiContext.Require().Matrix = value;
    }

    /// <summary>Tint of the buttons drawn next; every handler starts with white (the normal look).</summary>
    public static Color BackgroundColor
    {
        get => GuiContext.Require().BackgroundColor;
        set => GuiContext.Require().BackgroundColor = value;
    }

    /// <summary>Set when a control changed its value or a button was pressed in this pass; the caller may clear it.</summary>
    public static bool Changed
    {
        get => GuiContext.Require().Changed;
        set => GuiContext.Require().Changed = value;
    }

    /// <summary>
    /// A window with a title, drawn at <paramref name="rect"/>. Returns its rectangle after this pass: moved when
    /// the user dragged it (see <see cref="DragWindow"/>). Passing the returned rectangle back next pass (or one whose
    /// corner lies within a pixel of it) keeps the window where it was dragged; passing another rectangle places it there. With <paramref name="fitHeight"/>
    /// the window is as high as its content was in the last pass, whatever the rectangle's height, and the
    /// rectangle returned has that height. A <paramref name="foldable"/> window has a fold arrow in its title bar:
    /// folded, it is its title bar alone, its content is not drawn and the rectangle returned is as high as the bar.
    /// </summary>
    public static Rect Window(int id, Rect rect, Action<int> content, string title, bool fitHeight = false, bool foldable = false)
    {
        var context = GuiContext.Require();
        var state = context.Window(id);
        float scale = context.Scale;
        if (!IsWhereReturned(state.Returned, rect, scale))
            ImGui.SetNextWindowPos(context.Translation + rect.Position * scale, ImGuiCond.Always);
        // A height of 0 has ImGui fit the window to its content, but no higher than the display: one whose content is
        // higher is given its content's height outright, so that a drag brings its lower rows into view.
        var style = ImGui.GetStyle();
        float fitted = state.ContentHeight is { } needed && needed > ImGui.GetIO().DisplaySize.Y - 2 * style.DisplaySafeAreaPadding.Y ? needed : 0;
        ImGui.SetNextWindowSize(new Vector2(rect.Width * scale, fitHeight ? fitted : rect.Height * scale), ImGuiCond.Always);
        var flags = ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoScrollbar | ImGuiWindowFlags.NoScrollWithMouse;
        if (!foldable)
            flags |= ImGuiWindowFlags.NoCollapse;
        if (!state.Draggable)
            flags |= ImGuiWindowFlags.NoMove;
        // A window fitted to its content lays its items out even while folded (Begin says it is open then): folded,
        // its content is not drawn at all.
        bool open = GuiNative.Begin(context.Label.Start().Append(title).Append("###window"u8).Append(id).Text, flags) && !ImGui.IsWindowCollapsed();
        ImGui.SetWindowFontScale(scale);
        context.OpenWindowScope(id, scale);
        state.DragRequested = false;
        Vector2 position, size;
        try
        {
            if (open)
            {
                content(id);
                // Where ImGui's fit would end the window: below the last item, by the window's padding.
                state.ContentHeight = ImGui.GetCursorPosY() - style.ItemSpacing.Y + style.WindowPadding.Y;
            }
            else
                state.DragRequested = state.Draggable;
        }
        finally
        {
            position = ImGui.GetWindowPos();
            size = ImGui.GetWindowSize();
            context.WindowDrawn(id, position, size);
            context.CloseScope(GuiScopeKind.Window);
        }
        state.Draggable = state.DragRequested;
        var result = new Rect((position.X - context.Translation.X) / scale, (position.Y - context.Translation.Y) / scale, rect.Width,
            fitHeight ? size.Y / scale : rect.Height);
        state.Returned = result;
        return result;
    }

    /// <summary>
    /// Whether <paramref name="rect"/> asks for the place the window was handed back at last pass. ImGui lays a window on
    /// whole pixels, so a place within a pixel of the returned one is that place: setting it again would undo every
    /// step of a drag the library is making. The size is not the place: a window whose content grows is not moved.
    /// </summary>
    private static bool IsWhereReturned(Rect? returned, Rect rect, float scale) =>
        returned is { } back && MathF.Abs(back.X - rect.X) * scale < 1 && MathF.Abs(back.Y - rect.Y) * scale < 1;

    /// <summary>
    /// Dims everything under this pass's windows with <paramref name="dim"/> and keeps the pointer from what lies
    /// under the GUI wherever it is: for a page that stands in for a screen while it shows.
    /// </summary>
    public static void HoldScreen(Color dim)
    {
        var context = GuiContext.Require();
        context.ScreenHeld = true;
        ImGui.GetBackgroundDrawList().AddRectFilled(Vector2.Zero, ImGui.GetIO().DisplaySize, ImGui.GetColorU32(new Vector4(dim.r, dim.g, dim.b, dim.a)));
    }

    /// <summary>
    /// Makes the current window draggable by any point that is not a control. The whole window is the drag
    /// area whatever <paramref name="area"/> says: the windows of this game always pass one larger than themselves.
    /// </summary>
    public static void DragWindow(Rect area)
    {
        var context = GuiContext.Require();
        if (context.CurrentWindowScope?.WindowId is { } id)
            context.Window(id).DragRequested = true;
    }

    public static void Label(Rect rect, string text)
    {
        Place(rect, out var size);
        ImGui.PushTextWrapPos(ImGui.GetCursorPosX() + size.X);
        ImGui.TextUnformatted(GuiWrap.AtSpaces(text, size.X));
        ImGui.PopTextWrapPos();
        Context.NoteControl(GuiControlKind.Label, text);
    }

    /// <summary>How high <paramref name="text"/> is, in GUI units, when a label <paramref name="width"/> units wide wraps it.</summary>
    public static float CalcHeight(string text, float width)
    {
        GuiContext.Require();
        float scale = ImGui.GetFontSize() / ImGui.GetFont().FontSize;
        return ImGui.CalcTextSize(GuiWrap.AtSpaces(text, width * scale), false, width * scale).Y / scale;
    }

    public static bool Button(Rect rect, string text)
    {
        var scope = Place(rect, out var size);
        return PressButton(scope.Label(text), size, selected: false);
    }

    /// <summary>A check box with its text wrapped inside the rectangle; returns the new value.</summary>
    public static bool Toggle(Rect rect, bool value, string text)
    {
        var scope = Place(rect, out var size);
        bool result = value;
        var start = ImGui.GetCursorPos();
        if (GuiNative.Checkbox(scope.HiddenLabel(), ref result))
            Context.Changed = true;
        Context.NoteControl(GuiControlKind.Toggle, text);
        if (text.Length > 0)
        {
            ImGui.SameLine();
            ImGui.PushTextWrapPos(start.X + size.X);
            ImGui.TextUnformatted(text);
            ImGui.PopTextWrapPos();
        }
        return result;
    }

    public static string TextField(Rect rect, string text) => Field(rect, text, ImGuiInputTextFlags.None);

    /// <summary>A text field that shows a mask character in place of each character of the text.</summary>
    public static string PasswordField(Rect rect, string password, char maskChar = '*')
    {
        _ = maskChar;
        return Field(rect, password, ImGuiInputTextFlags.Password);
    }

    /// <summary>A grid of buttons, <paramref name="columns"/> per row, one of them shown selected (−1: none); returns the picked index.</summary>
    public static int SelectionGrid(Rect rect, int selected, IReadOnlyList<string> texts, int columns)
    {
        var scope = Place(rect, out var size);
        var origin = ImGui.GetCursorPos();
        return GuiGrid.Draw(scope, origin, size, selected, texts, columns);
    }

    /// <summary>
    /// Starts a scroll view showing <paramref name="position"/> of a content area <paramref name="viewRect"/>;
    /// controls up to <see cref="EndScrollView"/> are placed in content coordinates. Returns the scroll position.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        var parent = Place(position, out var size);
        return GuiScroll.Begin(Context, parent, size, scrollPosition, viewRect, alwaysShowHorizontal, alwaysShowVertical);
    }

    public static void EndScrollView() => Context.CloseScope(GuiScopeKind.Child);

    /// <summary>Draws a texture stretched over the rectangle.</summary>
    public static void DrawTexture(Rect rect, Texture2D texture)
    {
        Place(rect, out var size);
        Image(texture, size);
    }

    internal static GuiContext Context => GuiContext.Require();

    /// <summary>Textures count rows from the bottom, ImGui from the top: the picture is drawn with v running down.</summary>
    internal static void Image(Texture2D texture, Vector2 size) =>
        ImGui.Image(Context.TextureId(texture), size, new Vector2(0, 1), new Vector2(1, 0));

    /// <summary>Moves ImGui's cursor to the rectangle's corner in the current window and gives its size in pixels.</summary>
    internal static GuiScope Place(Rect rect, out Vector2 size)
    {
        var scope = Context.Scope;
        ImGui.SetCursorPos(scope.ToLocal(rect.Position));
        size = scope.ToLocalSize(rect.Size);
        return scope;
    }

    /// <param name="label">The button's label from <see cref="GuiScope.Label"/>.</param>
    internal static bool PressButton(ReadOnlySpan<byte> label, Vector2 size, bool selected)
    {
        var context = Context;
        int pushed = 0;
        if (selected)
        {
            ImGui.PushStyleColor(ImGuiCol.Button, ImGui.GetStyle().Colors[(int)ImGuiCol.ButtonActive]);
            pushed++;
        }
        else if (context.BackgroundColor != Color.White)
        {
            var c = context.BackgroundColor;
            ImGui.PushStyleColor(ImGuiCol.Button, new Vector4(c.r, c.g, c.b, c.a));
            ImGui.PushStyleColor(ImGuiCol.ButtonHovered, new Vector4(c.r, c.g, c.b, c.a) * 0.85f + new Vector4(0, 0, 0, 0.15f * c.a));
            pushed += 2;
        }
        bool pressed = GuiNative.Button(label, size);
        context.NoteControl(GuiControlKind.Button, label);
        if (pushed > 0)
            ImGui.PopStyleColor(pushed);
        if (pressed)
            context.Changed = true;
        return pressed;
    }

    private static string Field(Rect rect, string text, ImGuiInputTextFlags flags)
    {
        var scope = Place(rect, out var size);
        ImGui.SetNextItemWidth(size.X);
        string result = GuiText.Edit(scope.HiddenLabel(), text, flags);
        Context.NoteControl(GuiControlKind.Field, "");
        return result;
    }
}
