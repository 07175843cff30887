using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>
/// A perspective camera at its object's position, looking along the object's forward (+z) with its up (+y)
/// up and its right (+x) to the right of the picture. Screen points are pixels from the bottom-left corner of
/// the screen; viewport points run 0 … 1 over the camera's <see cref="Rect"/>; the z of a screen or viewport
/// point is the distance in front of the camera along its forward axis, in world units.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly ActiveSet<Camera> Active = new();

    [TemplateField] private float? _aspect;

    /// <summary>The active camera tagged <see cref="MainCameraTag"/>, else the first active camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            IReadOnlyList<Camera> cameras = Active.Items;
            // By index: asked for every frame, and an interface's enumerator would be garbage each time.
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].Tag == MainCameraTag)
                    return cameras[i];
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The cameras active and enabled in the current scene, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> ActiveCameras => Active.Items;

    /// <summary>Vertical field of view in degrees.</summary>
    [field: TemplateField] public float FieldOfView { get; set; } = 60f;

    [field: TemplateField] public float NearClipPlane { get; set; } = 0.3f;

    [field: TemplateField] public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The colour the picture is cleared to before drawing.</summary>
    [field: TemplateField] public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    [field: TemplateField] public int CullingMask { get; set; } = -1;

    /// <summary>The part of the screen the camera draws to, in fractions of the screen (0 … 1 from the bottom left).</summary>
    [field: TemplateField] public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Width ÷ height; follows <see cref="PixelRect"/> until set, and again after <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight > 0 ? PixelRect.Width / PixelRect.Height : 1f);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The camera's part of the screen in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            int w = Screen.Width, h = Screen.Height;
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>World point → (viewport x, viewport y, distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = ToCameraSpace(world);
        float depth = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0 ? -1e-6f : 1e-6f) : c.Z;
        float f = FocalScale();
        return new Vector3(0.5f + 0.5f * c.X * f / (Aspect * depth), 0.5f + 0.5f * c.Y * f / depth, c.Z);
    }

    /// <summary>(viewport x, viewport y, distance in front of the camera) → world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float f = FocalScale(), depth = viewport.Z;
        var c = new Vector3((viewport.X * 2f - 1f) * Aspect * depth / f, (viewport.Y * 2f - 1f) * depth / f, depth);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    /// <summary>World point → (pixels from the bottom left, distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>(pixels from the bottom left, distance in front of the camera) → world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (its z is ignored), pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        return new Ray(near, near - Transform.Position);
    }

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);

    private Vector3 ToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    private float FocalScale() => 1f / MathF.Tan(FieldOfView * GameMath.Deg2Rad * 0.5f);
}
