using System.Numerics;

namespace Pelloro.Engine.Gui;

/// <summary>
/// One ImGui window being filled: the whole screen outside any window, a numbered window, a scroll view or an
/// area. It maps GUI units to the ImGui window's local pixels and numbers the controls placed in it, so that
/// each control keeps its identity from pass to pass while the same controls are drawn in the same order.
/// </summary>
internal sealed class GuiScope
{
    private readonly Stack<GuiGroup> _groups = new();
    private int _nextControl;

    public GuiScope(GuiScopeKind kind, string key, Vector2 offset, float scale)
    {
        Kind = kind;
        Key = key;
        Offset = offset;
        Scale = scale;
        _groups.Push(new GuiGroup(Horizontal: false));
    }

    public GuiScopeKind Kind { get; }

    public string Key { get; }

    /// <summary>Local pixel position of GUI point (0, 0) in this window.</summary>
    public Vector2 Offset { get; }

    public float Scale { get; }

    public GuiGroup Group => _groups.Peek();

    public int GroupDepth => _groups.Count;

    public Vector2 ToLocal(Vector2 guiPoint) => Offset + guiPoint * Scale;

    public Vector2 ToLocalSize(Vector2 guiSize) => guiSize * Scale;

    /// <summary>An ImGui label whose hidden part makes it unique in this window.</summary>
    public string Label(string text) => $"{text}##{Key}.{_nextControl++}";

    public string HiddenLabel() => $"##{Key}.{_nextControl++}";

    public string ChildKey() => $"{Key}.{_nextControl++}";

    public void PushGroup(bool horizontal) => _groups.Push(new GuiGroup(horizontal));

    public void PopGroup() => _groups.Pop();
}

/// <summary>A horizontal or vertical run of layout controls; <see cref="Count"/> counts what it already holds.</summary>
internal sealed record GuiGroup(bool Horizontal)
{
    public int Count { get; set; }
}

internal enum GuiScopeKind
{
    /// <summary>The transparent full-screen window for controls drawn outside any window.</summary>
    Screen,
    Window,
    /// <summary>A scroll view or an area: an ImGui child window.</summary>
    Child,
}
