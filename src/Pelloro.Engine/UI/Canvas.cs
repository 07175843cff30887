using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelloro.Engine.UI;

/// <summary>
/// This folder is the canvas UI toolkit: retained elements (canvases, rect transforms, images, texts, buttons,
/// layout groups) living in the scene, used by the game for every screen, menu and HUD the player sees. Tool
/// windows drawn with immediate-mode calls are the other toolkit, in <c>Pelloro.Engine.Gui</c>.
/// The root of an interface: a rectangle covering the screen, ScaleFactor screen pixels per canvas unit. Its
/// elements are laid out once per frame, before input is handled and before drawing, and on
/// <see cref="ForceUpdateCanvases"/>. In camera mode the canvas lies on the plane <see cref="PlaneDistance"/>
/// in front of its camera, so an element's world position is on that plane; in overlay mode world positions
/// are screen pixels.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly ActiveSet<Canvas> Active = new();
    private static readonly List<Canvas> Sorted = [];
    private static Canvas[] _handedOut = [];

    [TemplateField] private float _scaleFactor = 1;
    private readonly List<CanvasItem> _items = [];

    [field: TemplateField] public CanvasRenderMode RenderMode { get; set; }

    /// <summary>The camera of camera mode; the main camera when none is set.</summary>
    [field: TemplateField] public Camera? WorldCamera { get; set; }

    [field: TemplateField] public float PlaneDistance { get; set; } = 100;

    /// <summary>Canvases with a higher order are drawn later (on top) and hit first.</summary>
    [field: TemplateField] public int SortingOrder { get; set; }

    /// <summary>
    /// The active root canvases, lowest sorting order first (a canvas inside another is laid out, drawn and hit
    /// as part of it). A stable order: canvases of equal order stay in the order they were enabled.
    /// </summary>
    public static IReadOnlyList<Canvas> ActiveCanvases
    {
        get
        {
            SortRoots();
            // The list handed out is never changed afterwards, so it is only replaced when the canvases differ.
            if (!CollectionsMarshal.AsSpan(Sorted).SequenceEqual(_handedOut, ReferenceEqualityComparer.Instance))
                _handedOut = Sorted.ToArray();
            return _handedOut;
        }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Screen pixels per canvas unit: the scaler's when the canvas has one.</summary>
    public float ScaleFactor
    {
        get => GetComponent<CanvasScaler>() is { } scaler ? scaler.ScaleFactorFor(ScreenSize) : _scaleFactor;
        set => _scaleFactor = value > 0 ? value : 1;
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>What the last layout found to draw, in drawing order (later items on top).</summary>
    public IReadOnlyList<CanvasItem> Items => _items;

    /// <summary>Lays out every active canvas now.</summary>
    public static void ForceUpdateCanvases()
    {
        var canvases = ActiveCanvases;
        for (int i = 0; i < canvases.Count; i++)
            canvases[i].Refresh();
    }

    /// <summary>Canvas-space point (origin at the canvas centre, y up) of a screen point (pixels from the bottom left).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => (screenPoint - ScreenSize / 2) / ScaleFactor;

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * ScaleFactor + ScreenSize / 2;

    /// <summary>Sizes and places the canvas, lays out its elements and collects what is to be drawn.</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled || !IsRoot)
            return;
        RectTransform.PlaceSize(Size, new Vector2(0.5f));
        PlaceInWorld();
        CanvasLayout.Run(this, _items);
    }

    protected override void OnCreate() => RectTransform.Of(SceneObject);

    protected override void OnEnable()
    {
        Active.Add(this);
        // A canvas is laid out by its host's interface service.
        if (GameHost.Current is { } host)
            UiService.For(host);
    }

    protected override void OnDisable() => Active.Remove(this);

    private static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    /// <summary>The active root canvases into <see cref="Sorted"/>, by sorting order, equal orders in the order enabled.</summary>
    private static void SortRoots()
    {
        Sorted.Clear();
        var active = Active.Items;
        for (int i = 0; i < active.Count; i++)
        {
            var canvas = active[i];
            if (!canvas.IsRoot)
                continue;
            int at = Sorted.Count;
            while (at > 0 && Sorted[at - 1].SortingOrder > canvas.SortingOrder)
                at--;
            Sorted.Insert(at, canvas);
        }
    }

    private void PlaceInWorld()
    {
        var camera = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera ?? Camera.Main : null;
        if (camera is null)
        {
            Transform.Position = new Vector3(ScreenSize / 2, 0);
            Transform.Rotation = Quaternion.Identity;
            Transform.LocalScale = new Vector3(ScaleFactor);
            return;
        }
        var eye = camera.Transform;
        float worldHeight = 2 * PlaneDistance * MathF.Tan(camera.FieldOfView * GameMath.Deg2Rad / 2);
        Transform.Position = eye.Position + eye.Forward * PlaneDistance;
        Transform.Rotation = eye.Rotation;
        Transform.LocalScale = new Vector3(worldHeight / Size.Y);
    }
}
