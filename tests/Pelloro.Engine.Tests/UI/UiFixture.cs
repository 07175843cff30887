using System.Numerics;
using Pelloro.Engine.UI;

namespace Pelloro.Engine.Tests.UI;

/// <summary>A host with an interface service whose pointer the test moves, and a scaled canvas to build on.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly GameHost _host;

    public UiFixture(int width = 1080, int height = 1920)
    {
        _host = new GameHost(new HostOptions { ScreenWidth = width, ScreenHeight = height, PersistentDataPath = Path.Combine(Path.GetTempPath(), "pelloro-ui-tests") });
        _host.AddService(new UiService(() => Pointer));
        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0;
    }

    public Canvas Canvas { get; }

    public UiInput Pointer { get; set; } = UiInput.None;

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
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<T>();
    }

    public void Step(int frames = 1) => _host.RunFrames(frames);

    /// <summary>Screen pixel of a canvas point.</summary>
    public Vector2 ScreenOf(Vector2 canvasPoint) => Canvas.CanvasToScreenPoint(canvasPoint);

    public void Hold(Vector2 screen, int frames = 1)
    {
        Pointer = new UiInput(screen, true);
        Step(frames);
    }

    public void Hover(Vector2 screen, int frames = 1)
    {
        Pointer = new UiInput(screen, false);
        Step(frames);
    }

    public void Tap(Vector2 screen)
    {
        Hover(screen);
        Hold(screen, 3);
        Hover(screen, 2);
    }

    public void Dispose() => _host.Dispose();
}
