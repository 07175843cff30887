using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>
/// Arranges the active children of its element at every layout: they keep their own sizes (a grid gives them
/// its cell size) and are placed from the top-left corner inward, the block as a whole aligned by
/// <see cref="ChildAlignment"/>. A disabled group leaves its children where they are.
/// </summary>
public abstract class LayoutGroup : Component
{
    private static readonly Vector2 TopLeft = new(0, 1);

    private readonly List<RectTransform> _children = [];
    private readonly List<Vector2> _sizes = [];

    [field: TemplateField] public Padding Padding { get; set; }

    [field: TemplateField] public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    internal abstract void Arrange(RectTransform rect);

    protected override void OnCreate() => RectTransform.Of(SceneObject);

    /// <summary>The active children's rectangles; the list is the group's own and is refilled at the next call.</summary>
    protected List<RectTransform> Children(RectTransform rect)
    {
        _children.Clear();
        var transform = rect.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } childRect)
                _children.Add(childRect);
        }
        return _children;
    }

    /// <summary>The sizes of <paramref name="children"/> as they are before any is placed; refilled at the next call.</summary>
    protected List<Vector2> SizesOf(List<RectTransform> children)
    {
        _sizes.Clear();
        foreach (var child in children)
            _sizes.Add(child.Size);
        return _sizes;
    }

    /// <summary>The inner width and height of the element (its size less the padding).</summary>
    protected Vector2 Inner(RectTransform rect) => rect.Size - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);

    /// <summary>How far along the spare room the alignment puts things: 0, 0.5 or 1 on each axis (y counted downward).</summary>
    protected Vector2 AlignmentFraction
    {
        get
        {
            int index = (int)ChildAlignment;
            return new Vector2(index % 3 * 0.5f, index / 3 * 0.5f);
        }
    }

    /// <summary>Places a child with its top-left corner at (x, y) from the element's top-left corner, y downward.</summary>
    protected void PlaceAt(RectTransform child, float x, float y, Vector2 size)
    {
        var pivot = child.Pivot;
        child.Place(TopLeft, size, new Vector2(Padding.Left + x + pivot.X * size.X, -(Padding.Top + y + (1 - pivot.Y) * size.Y)));
    }
}
