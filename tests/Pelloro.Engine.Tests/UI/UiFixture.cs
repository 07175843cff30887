/*
 * Sets up a host, an injected pointer and keyboard, and a width-scaled canvas for the interface
 * tests. Tests create elements, call Step to lay them out, and then drive input through Hold,
 * Hover, Tap, Type and Press, which run the frames themselves. Disposing the fixture disposes the
 * host.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.UI;

/// <summary>A host with the interface service, input injected as a device would, and a scaled canvas to build on.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly GameHost _host;
    private readonly InputInjector _input;
    /// <summary>
    /// Mirrors the injected button, so that repeated Hold calls make one long press and Hover
    /// releases only what was pressed.
    /// </summary>
    private bool _held;

    public UiFixture(int width = 1080, int height = 1920)
    {
        _host = new GameHost(new HostOptions { ScreenWidth = width, ScreenHeight = height, PersistentDataPath = Path.Combine(Path.GetTempPath(), "pelloro-ui-tests") });
        _host.AddService(new UiService());
        _input = InputInjector.For(_host);
        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // Zero matches the width alone: the canvas stays 1080 units wide, and a 540 pixel screen
        // gets a scale of 0.5.
        scaler.MatchWidthOrHeight = 0;
    }

    public Canvas Canvas { get; }

    public RectTransform Element(string name, Transform? parent = null)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.SetParent(parent ?? Canvas.Transform, keepWorld: false);
        return RectTransform.Of(sceneObject);
    }

    public T Control<T>(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var rect = Element(name, parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        // The image comes before the control, giving it a graphic for the pointer to hit.
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<T>();
    }

    public void Step(int frames = 1) => _host.RunFrames(frames);

    /// <summary>Screen pixel of a canvas point.</summary>
    public Vector2 ScreenOf(Vector2 canvasPoint) => Canvas.CanvasToScreenPoint(canvasPoint);

    public void Hold(Vector2 screen, int frames = 1)
    {
        _input.MovePointer(screen);
        if (!_held)
            _input.PressButton();
        _held = true;
        Step(frames);
    }

    public void Hover(Vector2 screen, int frames = 1)
    {
        // Moves before releasing, so the release happens at the new point, not where the press
        // was.
        _input.MovePointer(screen);
        if (_held)
            _input.ReleaseButton();
        _held = false;
        Step(frames);
    }

    public void Type(string text)
    {
        _input.Type(text);
        Step();
    }

    public void Press(KeyCode key)
    {
        // Down and up fall in separate frames, so the key is seen as held for one.
        _input.KeyDown(key);
        Step();
        _input.KeyUp(key);
        Step();
    }

    public void Tap(Vector2 screen)
    {
        Hover(screen);
        Hold(screen, 3);
        Hover(screen, 2);
    }

    public void Dispose() => _host.Dispose();
}
