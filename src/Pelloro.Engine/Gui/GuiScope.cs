using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelloro.Engine.Gui;

/// <summary>
/// One ImGui window being filled: the whole screen outside any window, a numbered window, a scroll view or an
/// area. It maps GUI units to the ImGui window's local pixels and numbers the controls placed in it, so that
/// each control keeps its identity from pass to pass while the same controls are drawn in the same order.
/// The context keeps one scope per nesting depth and opens it afresh each time, so a pass makes none.
/// </summary>
internal sealed class GuiScope
{
    private readonly GuiLabel _label;
    private readonly List<GuiGroup> _groups = [];
    private byte[] _key = new byte[32];
    private int _keyLength;
    private int _nextControl;

    public GuiScope(GuiLabel label) => _label = label;

    public GuiScopeKind Kind { get; private set; }

    /// <summary>The number of the window the scope is in; null on the screen outside any window.</summary>
    public int? WindowId { get; private set; }

    /// <summary>Local pixel position of GUI point (0, 0) in this window.</summary>
    public Vector2 Offset { get; private set; }

    public float Scale { get; private set; }

    /// <summary>The scope's id, zero-terminated: unique among the scopes of a pass.</summary>
    public ReadOnlySpan<byte> Key => _key.AsSpan(0, _keyLength + 1);

    /// <summary>Whether the current layout group runs across.</summary>
    public bool Horizontal => _groups[^1].Horizontal;

    public Vector2 ToLocal(Vector2 guiPoint) => Offset + guiPoint * Scale;

    public Vector2 ToLocalSize(Vector2 guiSize) => guiSize * Scale;

    public int GroupDepth => _groups.Count;

    public void OpenScreen(Vector2 offset, float scale)
    {
        Open(GuiScopeKind.Screen, null, offset, scale);
        SetKey("screen"u8);
    }

    public void OpenWindow(int id, float scale)
    {
        Open(GuiScopeKind.Window, id, Vector2.Zero, scale);
        SetKey("w"u8);
        AppendToKey(id);
    }

    /// <summary>Opens a scroll view or an area as the next control of <paramref name="parent"/>.</summary>
    public void OpenChild(GuiScope parent, Vector2 offset, float scale)
    {
        Open(GuiScopeKind.Child, parent.WindowId, offset, scale);
        SetKey(parent._key.AsSpan(0, parent._keyLength));
        AppendToKey('.');
        AppendToKey(parent._nextControl++);
    }

    /// <summary>An ImGui label whose hidden part makes it unique in this window; valid until the next label.</summary>
    public ReadOnlySpan<byte> Label(string text) => AppendId(_label.Start().Append(text));

    public ReadOnlySpan<byte> HiddenLabel() => AppendId(_label.Start());

    /// <summary>Counts the next control into the current group; true when it goes beside the one before.</summary>
    public bool CountControl()
    {
        ref var group = ref CollectionsMarshal.AsSpan(_groups)[^1];
        bool beside = group.Horizontal && group.Count > 0;
        group.Count++;
        return beside;
    }

    public void PushGroup(bool horizontal) => _groups.Add(new GuiGroup(horizontal, 0));

    public void PopGroup() => _groups.RemoveAt(_groups.Count - 1);

    private void Open(GuiScopeKind kind, int? windowId, Vector2 offset, float scale)
    {
        Kind = kind;
        WindowId = windowId;
        Offset = offset;
        Scale = scale;
        _nextControl = 0;
        _groups.Clear();
        _groups.Add(new GuiGroup(Horizontal: false, 0));
    }

    /// <summary>"##key.n": the hidden part of a label, the scope's key and the control's number.</summary>
    private ReadOnlySpan<byte> AppendId(GuiLabel label) =>
        label.Append("##"u8).Append(_key.AsSpan(0, _keyLength)).Append("."u8).Append(_nextControl++).Text;

    private void SetKey(ReadOnlySpan<byte> key)
    {
        _keyLength = 0;
        Reserve(key.Length);
        key.CopyTo(_key);
        _keyLength = key.Length;
        _key[_keyLength] = 0;
    }

    private void AppendToKey(char c)
    {
        Reserve(1);
        _key[_keyLength++] = (byte)c;
        _key[_keyLength] = 0;
    }

    private void AppendToKey(int number)
    {
        Reserve(11);
        number.TryFormat(_key.AsSpan(_keyLength), out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        _keyLength += written;
        _key[_keyLength] = 0;
    }

    /// <summary>Room for <paramref name="more"/> bytes and the terminating zero.</summary>
    private void Reserve(int more)
    {
        if (_keyLength + more + 1 > _key.Length)
            Array.Resize(ref _key, Math.Max(_key.Length * 2, _keyLength + more + 1));
    }
}

/// <summary>A horizontal or vertical run of layout controls; <see cref="Count"/> counts what it already holds.</summary>
internal record struct GuiGroup(bool Horizontal, int Count);

internal enum GuiScopeKind
{
    /// <summary>The transparent full-screen window for controls drawn outside any window.</summary>
    Screen,
    Window,
    /// <summary>A scroll view or an area: an ImGui child window.</summary>
    Child,
}
