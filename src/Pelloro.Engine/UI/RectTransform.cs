using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>
/// The rectangle of an interface element, beside its <see cref="Transform"/>. The rectangle hangs from two
/// anchors, fractions of the parent's rectangle; <see cref="SizeDelta"/> is how much larger than the anchors'
/// span it is, and <see cref="AnchoredPosition"/> is where its pivot sits from the anchors' reference point.
/// The transform's local position is the pivot's place in the parent's rectangle (measured from the parent's
/// pivot), so world positions of elements follow from the ordinary transform hierarchy. Units are canvas units,
/// y up.
/// </summary>
public sealed class RectTransform : Component
{
    [TemplateField] private Vector2 _anchorMin = new(0.5f);
    [TemplateField] private Vector2 _anchorMax = new(0.5f);
    [TemplateField] private Vector2 _anchoredPosition;
    [TemplateField] private Vector2 _sizeDelta = new(100);
    [TemplateField] private Vector2 _pivot = new(0.5f);
    private Vector2 _writtenLocal = new(float.NaN);

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>The object's rectangle, added when it has none.</summary>
    public static RectTransform Of(SceneObject sceneObject) =>
        sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptTransformMoves();
            return _anchoredPosition;
        }
        set => Change(ref _anchoredPosition, value);
    }

    /// <summary>The anchored position with the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, Transform.LocalPosition.Z);
        set
        {
            var local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(local.X, local.Y, value.Z);
            AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            var size = offsetMax - value;
            _sizeDelta = size;
            AnchoredPosition = value + size * Pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            var size = value - offsetMin;
            _sizeDelta = size;
            AnchoredPosition = offsetMin + size * Pivot;
        }
    }

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Sets the width or height, keeping the anchors (the size delta absorbs the change).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var span = ParentSize() * (_anchorMax - _anchorMin);
        var delta = _sizeDelta;
        if (axis == Axis.Horizontal)
            delta.X = size - span.X;
        else
            delta.Y = size - span.Y;
        SizeDelta = delta;
    }

    /// <summary>The parent's rectangle, or null for a canvas root or an element under a plain object.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The outermost canvas the element is under, or null when it is under none.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
                    found = canvas;
            return found;
        }
    }

    /// <summary>
    /// Converts a screen point (pixels from the bottom left) into this rectangle's space (the pivot at the
    /// origin). False when the element is not under a canvas.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (Canvas is not { } canvas)
            return false;
        var placement = CanvasPlacement();
        local = (canvas.ScreenToCanvasPoint(screenPoint) - placement.Pivot) / placement.Scale;
        return true;
    }

    /// <summary>Converts a point of this rectangle's space into a screen point.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        if (Canvas is not { } canvas)
            return local;
        var placement = CanvasPlacement();
        return canvas.CanvasToScreenPoint(placement.Pivot + local * placement.Scale);
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>The rectangle in canvas space, as drawn and hit-tested (scales included, rotations ignored).</summary>
    public Rect CanvasRect
    {
        get
        {
            var placement = CanvasPlacement();
            var rect = Rect;
            var min = placement.Pivot + rect.Position * placement.Scale;
            var size = rect.Size * placement.Scale;
            return new Rect(MathF.Min(min.X, min.X + size.X), MathF.Min(min.Y, min.Y + size.Y), MathF.Abs(size.X), MathF.Abs(size.Y));
        }
    }

    /// <summary>Where the pivot lies in canvas space and how much one local unit measures there.</summary>
    internal (Vector2 Pivot, Vector2 Scale) CanvasPlacement()
    {
        if (ParentRect is not { } parent)
            return (Vector2.Zero, Vector2.One);
        var (parentPivot, parentScale) = parent.CanvasPlacement();
        var local = Transform.LocalPosition;
        var scale = Transform.LocalScale;
        return (parentPivot + new Vector2(local.X, local.Y) * parentScale, parentScale * new Vector2(scale.X, scale.Y));
    }

    /// <summary>Puts the transform where the anchored position says, for the parent's current size.</summary>
    internal void Apply()
    {
        // A canvas places its own transform in the world.
        if (ParentRect is null && SceneObject.GetComponent<Canvas>() is not null)
            return;
        AdoptTransformMoves();
        var place = AnchorReference() + _anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != place.X || local.Y != place.Y)
            Transform.LocalPosition = new Vector3(place, local.Z);
        _writtenLocal = place;
    }

    /// <summary>Sets anchors, size and place in one go without re-applying in between (layout groups, canvases).</summary>
    internal void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        _writtenLocal = new Vector2(float.NaN);
        Apply();
    }

    internal void PlaceSize(Vector2 size, Vector2 pivot)
    {
        _sizeDelta = size;
        _pivot = pivot;
    }

    protected override void OnCreate() => Apply();

    private void Change(ref Vector2 field, Vector2 value)
    {
        AdoptTransformMoves();
        field = value;
        Apply();
    }

    /// <summary>Code that moved the transform itself moved the element: keep the anchored position in step.</summary>
    private void AdoptTransformMoves()
    {
        if (float.IsNaN(_writtenLocal.X) || ParentRect is null)
            return;
        var local = Transform.LocalPosition;
        if (local.X == _writtenLocal.X && local.Y == _writtenLocal.Y)
            return;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        _writtenLocal = new Vector2(local.X, local.Y);
    }

    /// <summary>The pivot's place, from the parent's pivot, when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } parent)
            return Vector2.Zero;
        var parentRect = parent.Rect;
        var parentSize = new Vector2(parentRect.Width, parentRect.Height);
        var anchorLow = parentRect.Position + parentSize * _anchorMin;
        var anchorHigh = parentRect.Position + parentSize * _anchorMax;
        return anchorLow + (anchorHigh - anchorLow) * _pivot;
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;
}
