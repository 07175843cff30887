using System.Numerics;
using ImGuiNET;

namespace Pelloro.Engine.Gui;

/// <summary>
/// The immediate-mode GUI's ImGui context: created once, fed one frame of input per pass, and left with the
/// pass's draw lists for the desktop program to draw. It works without a window: the font atlas is built in
/// memory and nothing is written to disk.
/// </summary>
public sealed class GuiContext : IDisposable
{
    /// <summary>The texture id ImGui's draw commands use for the font atlas.</summary>
    public const int FontTextureId = 1;

    private static readonly (KeyCode Key, ImGuiKey ImKey)[] KeyMap =
    [
        (KeyCode.Backspace, ImGuiKey.Backspace), (KeyCode.Delete, ImGuiKey.Delete), (KeyCode.Return, ImGuiKey.Enter),
        (KeyCode.Tab, ImGuiKey.Tab), (KeyCode.LeftArrow, ImGuiKey.LeftArrow), (KeyCode.RightArrow, ImGuiKey.RightArrow),
        (KeyCode.UpArrow, ImGuiKey.UpArrow), (KeyCode.DownArrow, ImGuiKey.DownArrow), (KeyCode.Home, ImGuiKey.Home),
        (KeyCode.End, ImGuiKey.End), (KeyCode.Escape, ImGuiKey.Escape),
    ];

    private readonly IntPtr _context;
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly Dictionary<int, GuiWindowState> _windows = new();
    private readonly Dictionary<uint, Vector2> _scrollReturned = new();
    private readonly GuiLabel _label = new();
    private readonly List<GuiScope> _scopes = [];
    private readonly Dictionary<Texture2D, int> _textureIds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _textures = [];
    private readonly List<(int Id, Rect Rect)> _windowsOnScreen = [];
    private readonly List<GuiControl> _controls = [];
    private int _depth;
    private byte[] _textBuffer = [];
    private Vector2 _pointer;
    private bool _pointerHeld;
    private bool _pressBegan;
    private bool _pressOnNothing;
    private bool _disposed;

    public unsafe GuiContext()
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;
        FontAtlas = GuiFontAtlas.Build(io.Fonts);
        io.Fonts.SetTexID(FontTextureId);
        io.DisplaySize = new Vector2(1, 1);
        ImGui.StyleColorsDark();
    }

    /// <summary>The context whose pass is running, or null between passes.</summary>
    internal static GuiContext? InPass { get; private set; }

    /// <summary>The font atlas as RGBA bytes, for the program that draws the GUI.</summary>
    public GuiFontAtlas FontAtlas { get; }

    /// <summary>Whether the GUI's font has a glyph of its own for <paramref name="c"/>, not the "?" it draws for those it lacks.</summary>
    public unsafe bool HasGlyph(char c)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var current = ImGui.GetCurrentContext();
        ImGui.SetCurrentContext(_context);
        bool found = ImGui.GetIO().Fonts.Fonts[0].FindGlyphNoFallback(c).NativePtr != null;
        ImGui.SetCurrentContext(current);
        return found;
    }

    /// <summary>The per-pass "changed" flag: a control's value changed or a button was pressed in this pass.</summary>
    internal bool Changed { get; set; }

    internal Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    internal Color BackgroundColor { get; set; } = Color.White;

    /// <summary>
    /// When set, each pass notes its controls and labels with their text and screen rectangle
    /// in <see cref="Controls"/>, so that a tool or a test can find a control by what it says. Off, nothing is noted.
    /// </summary>
    public bool NoteControls { get; set; }

    /// <summary>The controls of the last pass, in drawing order, while <see cref="NoteControls"/> is set.</summary>
    public IReadOnlyList<GuiControl> Controls => _controls;

    /// <summary>Whether the pointer was over a GUI window or control during the last pass.</summary>
    public bool PointerOverGui { get; private set; }

    /// <summary>A page of this pass stands in for a screen: the pointer is the GUI's wherever it is.</summary>
    internal bool ScreenHeld { get; set; }

    /// <summary>Starts a pass: the GUI functions of <see cref="Gui"/> and <see cref="GuiLayout"/> may be called until <see cref="EndPass"/>.</summary>
    public void BeginPass(Vector2 screenSize, float frameSeconds, GuiInput input)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (InPass is not null)
            throw new InvalidOperationException("A GUI pass is already running");
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(MathF.Max(1, screenSize.X), MathF.Max(1, screenSize.Y));
        io.DeltaTime = frameSeconds > 0 ? frameSeconds : 1f / 60f;
        Feed(io, input);
        _pointer = input.PointerPosition;
        _pressBegan = input.PointerHeld && !_pointerHeld;
        _pointerHeld = input.PointerHeld;
        _windowsOnScreen.Clear();
        _controls.Clear();
        ScreenHeld = false;
        ImGui.NewFrame();
        InPass = this;
        Changed = false;
        ResetTransform();
        _depth = 0;
    }

    /// <summary>Ends the pass and builds its draw lists (<see cref="ImGui.GetDrawData"/>).</summary>
    public void EndPass()
    {
        if (InPass != this)
            throw new InvalidOperationException("No GUI pass is running");
        while (_depth > 0)
            CloseScope();
        // The transparent full-screen window of loose controls does not count, only what is drawn on it. A press
        // on its empty part makes ImGui hold the window itself as active while the pointer is down (the start of
        // a window move, though the window cannot move): that press belongs to what lies under the GUI.
        bool over = ImGui.IsAnyItemHovered() || PointerOnWindow() || ScreenHeld;
        if (_pressBegan)
            _pressOnNothing = !over;
        else if (!_pointerHeld)
            _pressOnNothing = false;
        PointerOverGui = over || (ImGui.IsAnyItemActive() && !_pressOnNothing);
        ImGui.Render();
        InPass = null;
    }

    /// <summary>The draw lists of the last finished pass.</summary>
    public ImDrawDataPtr DrawData
    {
        get
        {
            ImGui.SetCurrentContext(_context);
            return ImGui.GetDrawData();
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (InPass == this)
            InPass = null;
        ImGui.DestroyContext(_context);
    }

    internal static GuiContext Require() =>
        InPass ?? throw new InvalidOperationException("GUI controls can only be drawn during a GUI pass");

    internal float Scale => Matrix.M11;

    internal Vector2 Translation => new(Matrix.M41, Matrix.M42);

    internal GuiWindowState Window(int id)
    {
        if (!_windows.TryGetValue(id, out var state))
            _windows[id] = state = new GuiWindowState();
        return state;
    }

    /// <summary>The id draw commands use for a texture drawn in the GUI (ids above <see cref="FontTextureId"/>).</summary>
    internal int TextureId(Texture2D texture)
    {
        if (!_textureIds.TryGetValue(texture, out int id))
        {
            _textures.Add(texture);
            _textureIds[texture] = id = FontTextureId + _textures.Count;
        }
        return id;
    }

    /// <summary>The texture behind a draw command's texture id, or null for the font and unknown ids.</summary>
    public Texture2D? TextureOf(IntPtr id)
    {
        long index = (long)id - FontTextureId - 1;
        return index >= 0 && index < _textures.Count ? _textures[(int)index] : null;
    }

    /// <summary>Notes where a numbered window lies on the screen in this pass (pixels from the top left).</summary>
    internal void WindowDrawn(int id, Vector2 position, Vector2 size) => _windowsOnScreen.Add((id, new Rect(position.X, position.Y, size.X, size.Y)));

    /// <summary>Where the numbered window lay on the screen in the last pass (pixels from the top left); null when it was not drawn.</summary>
    public Rect? WindowOnScreen(int id)
    {
        foreach (var (drawn, rect) in _windowsOnScreen)
            if (drawn == id)
                return rect;
        return null;
    }

    /// <summary>Notes the control just drawn when <see cref="NoteControls"/> is set; <paramref name="label"/> is its ImGui label, whose hidden part is dropped.</summary>
    internal void NoteControl(GuiControlKind kind, ReadOnlySpan<byte> label)
    {
        if (!NoteControls)
            return;
        int hidden = label.IndexOf("##"u8);
        var text = hidden >= 0 ? label[..hidden] : label.TrimEnd((byte)0);
        _controls.Add(Noted(kind, System.Text.Encoding.UTF8.GetString(text)));
    }

    internal void NoteControl(GuiControlKind kind, string text)
    {
        if (!NoteControls)
            return;
        _controls.Add(Noted(kind, text));
    }

    /// <summary>The item just drawn, with the part of it its window or scroll view does not clip away.</summary>
    private static GuiControl Noted(GuiControlKind kind, string text)
    {
        var min = ImGui.GetItemRectMin();
        var max = ImGui.GetItemRectMax();
        var drawList = ImGui.GetWindowDrawList();
        var shownMin = Vector2.Max(min, drawList.GetClipRectMin());
        var shownMax = Vector2.Max(shownMin, Vector2.Min(max, drawList.GetClipRectMax()));
        return new GuiControl(kind, text, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y),
            new Rect(shownMin.X, shownMin.Y, shownMax.X - shownMin.X, shownMax.Y - shownMin.Y));
    }

    /// <summary>The label buffer every ImGui call of this context puts its label together in.</summary>
    internal GuiLabel Label => _label;

    /// <summary>The edit buffer of the text fields (one is edited at a time).</summary>
    internal ref byte[] TextBuffer => ref _textBuffer;

    /// <summary>The scroll position a scroll view returned last pass, by the ImGui id of its child window.</summary>
    internal Vector2? ReturnedScroll(uint id) => _scrollReturned.TryGetValue(id, out var value) ? value : null;

    internal void RememberScroll(uint id, Vector2 value) => _scrollReturned[id] = value;

    /// <summary>The window controls go into; outside any window a transparent full-screen one is opened.</summary>
    internal GuiScope Scope
    {
        get
        {
            // Controls outside any window follow the GUI transform as it is now.
            if (_depth == 1 && _scopes[0] is { Kind: GuiScopeKind.Screen } screen && (screen.Offset != Translation || screen.Scale != Scale))
                CloseScope();
            if (_depth == 0)
                OpenRoot();
            return _scopes[_depth - 1];
        }
    }

    internal GuiScope? CurrentWindowScope => _depth > 0 ? _scopes[_depth - 1] : null;

    /// <summary>Opens the scope of a numbered window just begun.</summary>
    internal GuiScope OpenWindowScope(int id, float scale)
    {
        var scope = NextScope();
        scope.OpenWindow(id, scale);
        return scope;
    }

    /// <summary>Opens the scope of a child window placed as the next control of <paramref name="parent"/>; begin the child with its key.</summary>
    internal GuiScope OpenChildScope(GuiScope parent, Vector2 offset, float scale)
    {
        var scope = NextScope();
        scope.OpenChild(parent, offset, scale);
        return scope;
    }

    internal int ScopeDepth => _depth;

    /// <summary>The GUI transform and the background colour as each handler finds them: identity and white.</summary>
    internal void ResetTransform()
    {
        Matrix = Matrix4x4.Identity;
        BackgroundColor = Color.White;
    }

    /// <summary>Closes what a handler left open, so that one careless handler cannot break the next.</summary>
    internal void CloseScopesAbove(int depth)
    {
        while (_depth > depth)
            CloseScope();
    }

    /// <summary>Closes the innermost scope of the given kind, and any left open inside it.</summary>
    internal void CloseScope(GuiScopeKind kind)
    {
        if (!IsOpen(kind))
            throw new InvalidOperationException($"No open GUI {kind.ToString().ToLowerInvariant()} to close");
        while (_scopes[_depth - 1].Kind != kind)
            CloseScope();
        CloseScope();
    }

    private bool IsOpen(GuiScopeKind kind)
    {
        for (int i = 0; i < _depth; i++)
            if (_scopes[i].Kind == kind)
                return true;
        return false;
    }

    private bool PointerOnWindow()
    {
        foreach (var (_, window) in _windowsOnScreen)
            if (window.Contains(_pointer))
                return true;
        return false;
    }

    /// <summary>The scope of the next depth, made once and reused by every pass.</summary>
    private GuiScope NextScope()
    {
        if (_depth == _scopes.Count)
            _scopes.Add(new GuiScope(_label));
        return _scopes[_depth++];
    }

    private void OpenRoot()
    {
        ImGui.SetNextWindowPos(Vector2.Zero, ImGuiCond.Always);
        ImGui.SetNextWindowSize(ImGui.GetIO().DisplaySize, ImGuiCond.Always);
        ImGui.Begin("##screen", ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.NoBackground | ImGuiWindowFlags.NoMove
            | ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoBringToFrontOnFocus | ImGuiWindowFlags.NoFocusOnAppearing
            | ImGuiWindowFlags.NoScrollWithMouse | ImGuiWindowFlags.NoNav);
        ImGui.SetWindowFontScale(Scale);
        NextScope().OpenScreen(Translation, Scale);
    }

    private void CloseScope()
    {
        var scope = _scopes[--_depth];
        if (scope.Kind == GuiScopeKind.Child)
            ImGui.EndChild();
        else
            ImGui.End();
    }

    private void Feed(ImGuiIOPtr io, GuiInput input)
    {
        io.AddMousePosEvent(input.PointerPosition.X, input.PointerPosition.Y);
        io.AddMouseButtonEvent(0, input.PointerHeld);
        if (input.Wheel != 0)
            io.AddMouseWheelEvent(0, input.Wheel);
        foreach (var (key, imKey) in KeyMap)
        {
            bool down = input.IsKeyDown(key);
            if (down == _keysDown.Contains(key))
                continue;
            io.AddKeyEvent(imKey, down);
            if (down)
                _keysDown.Add(key);
            else
                _keysDown.Remove(key);
        }
        if (!string.IsNullOrEmpty(input.TypedText))
            io.AddInputCharactersUTF8(input.TypedText);
    }
}
