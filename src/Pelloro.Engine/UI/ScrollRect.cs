using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>
/// A view that scrolls its <see cref="Content"/> inside the <see cref="Viewport"/> (its own rectangle when none
/// is set) by dragging, keeping the content over the viewport; with <see cref="Inertia"/> a drag's speed carries
/// on and dies away by <see cref="DecelerationRate"/> per second. Its descendants are clipped to it.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private bool _dragging;

    public ScrollRect() => OnValueChanged = new UiEvent<Vector2>(this, nameof(OnValueChanged));

    [field: TemplateField] public RectTransform? Content { get; set; }

    [field: TemplateField] public RectTransform? Viewport { get; set; }

    [field: TemplateField] public bool Horizontal { get; set; } = true;

    [field: TemplateField] public bool Vertical { get; set; } = true;

    [field: TemplateField] public bool Inertia { get; set; } = true;

    [field: TemplateField] public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public UiEvent<Vector2> OnValueChanged { get; }

    /// <summary>Scroll position: 0 … 1 on each axis, (0, 0) showing the content's bottom left and (0, 1) its top left.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is not { } content)
                return Vector2.Zero;
            var view = ViewRect.CanvasRect;
            var rect = content.CanvasRect;
            return new Vector2(Fraction(view.XMin - rect.XMin, rect.Width - view.Width), Fraction(view.YMin - rect.YMin, rect.Height - view.Height));
        }
        set
        {
            if (Content is not { } content)
                return;
            var view = ViewRect.CanvasRect;
            var rect = content.CanvasRect;
            float x = view.XMin - GameMath.Clamp01(value.X) * MathF.Max(0, rect.Width - view.Width);
            float y = view.YMin - GameMath.Clamp01(value.Y) * MathF.Max(0, rect.Height - view.Height);
            Move(new Vector2(Horizontal ? x - rect.XMin : 0, Vertical ? y - rect.YMin : 0));
        }
    }

    private RectTransform ViewRect => Viewport is { } viewport && viewport ? viewport : RectTransform;

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        var delta = eventData.Delta / (RectTransform.Canvas?.ScaleFactor ?? 1);
        delta = new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        Move(delta);
        if (Time.UnscaledFrameTime > 0)
            Velocity = Vector2.Lerp(Velocity, delta / Time.UnscaledFrameTime, 0.5f);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected override void OnLateFrame()
    {
        if (Content is null || _dragging)
            return;
        float dt = Time.UnscaledFrameTime;
        if (Inertia && Velocity != Vector2.Zero && dt > 0)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.Length() < 1)
                Velocity = Vector2.Zero;
            Move(Velocity * dt);
        }
        else
        {
            Velocity = Vector2.Zero;
            Move(Vector2.Zero);
        }
    }

    /// <summary>Moves the content by a canvas-space offset, then back inside the bounds; reports a change.</summary>
    private void Move(Vector2 delta)
    {
        if (Content is not { } content)
            return;
        var before = content.AnchoredPosition;
        var scale = Placement(content);
        var moved = before + delta / scale;
        content.AnchoredPosition = moved;
        var correction = Overshoot(ViewRect.CanvasRect, content.CanvasRect);
        if (correction != Vector2.Zero)
        {
            content.AnchoredPosition = moved - correction / scale;
            Velocity = new Vector2(correction.X != 0 ? 0 : Velocity.X, correction.Y != 0 ? 0 : Velocity.Y);
        }
        if (content.AnchoredPosition != before)
            OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far the content has left the place where it covers the view (or, when smaller, sits at its top left).</summary>
    private Vector2 Overshoot(Rect view, Rect content)
    {
        float x = 0, y = 0;
        if (Horizontal)
            x = content.Width <= view.Width ? content.XMin - view.XMin
                : content.XMin > view.XMin ? content.XMin - view.XMin
                : content.XMax < view.XMax ? content.XMax - view.XMax : 0;
        if (Vertical)
            y = content.Height <= view.Height ? content.YMax - view.YMax
                : content.YMax < view.YMax ? content.YMax - view.YMax
                : content.YMin > view.YMin ? content.YMin - view.YMin : 0;
        return new Vector2(x, y);
    }

    private static Vector2 Placement(RectTransform content) => content.ParentRect?.CanvasPlacement().Scale ?? Vector2.One;

    private static float Fraction(float part, float whole) => whole > 0 ? GameMath.Clamp01(part / whole) : 0;
}
