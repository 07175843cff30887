/*
 * Rebuilds a canvas's item list by a depth-first walk of its transforms: Run empties the list,
 * then Visit calls itself for each active child. Pivot, scale and the Inherited record are passed
 * by value, so what one branch changes never reaches its siblings. A parent is handled first
 * because its layout group must arrange the children before their own visits read their positions.
 * Items therefore run from back to front, and EventSystem searches them from the end to find the
 * topmost hit.
 */
using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>
/// One layout pass over a canvas: every element is put where its anchors say for its parent's size, layout
/// groups arrange their children, and the graphics are collected in drawing order with their canvas-space
/// rectangles, colours and clips.
/// </summary>
internal static class CanvasLayout
{
    public static void Run(Canvas canvas, List<CanvasItem> items)
    {
        items.Clear();
        Visit(canvas.Transform, Vector2.Zero, Vector2.One, new Inherited(1, true, null, 0, Vector2.Zero), items, isRoot: true);
    }

    private static void Visit(Transform transform, Vector2 pivot, Vector2 scale, Inherited inherited, List<CanvasItem> items, bool isRoot)
    {
        var sceneObject = transform.SceneObject;
        var rect = sceneObject.GetComponent<RectTransform>();
        // The root's transform holds the canvas's placement in the world, so it is left out to
        // keep rectangles in canvas units.
        if (rect is not null && !isRoot)
        {
            rect.Apply();
            var local = transform.LocalPosition;
            var localScale = transform.LocalScale;
            // The offset counts in the parent's scale, so this comes before the element's own
            // scale is multiplied in: under a parent scale of 2, a local x of 10 moves the pivot
            // by 20.
            pivot += new Vector2(local.X, local.Y) * scale;
            scale *= new Vector2(localScale.X, localScale.Y);
            // An element turned about z turns what it draws and its children about its pivot; turns of
            // nested elements add up about the innermost one's pivot.
            float turn = transform.LocalEulerAngles.Z;
            if (turn != 0)
                inherited = inherited with { Turn = inherited.Turn + turn, TurnPivot = pivot };
        }
        // Ignoring parent groups resets only alpha and pointer blocking; clip and turn still come
        // from above.
        if (sceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            inherited = group.IgnoreParentGroups
                ? inherited with { Alpha = group.Alpha, BlocksRaycasts = group.BlocksRaycasts }
                : inherited with { Alpha = inherited.Alpha * group.Alpha, BlocksRaycasts = inherited.BlocksRaycasts && group.BlocksRaycasts };
        if (rect is not null)
        {
            if (sceneObject.GetComponent<LayoutGroup>() is { Enabled: true } layout)
                layout.Arrange(rect);
            var canvasRect = ToCanvas(rect.Rect, pivot, scale);
            foreach (var component in sceneObject.Components)
            {
                if (component is not Graphic { Enabled: true } graphic)
                    continue;
                var color = graphic.Color * graphic.Tint;
                color.a *= inherited.Alpha;
                items.Add(new CanvasItem(graphic, canvasRect, color, inherited.Clip,
                    graphic.RaycastTarget && inherited.BlocksRaycasts, MathF.Abs(scale.Y), inherited.Turn, inherited.TurnPivot));
            }
            // Set after the element's own graphics are collected, so the new clip cuts only its
            // descendants.
            if (sceneObject.GetComponent<RectMask>() is { Enabled: true } || sceneObject.GetComponent<ScrollRect>() is { Enabled: true })
                inherited = inherited with { Clip = inherited.Clip is { } outer ? Intersect(outer, canvasRect) : canvasRect };
        }
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            // ActiveSelf is enough, as the walk never enters an inactive parent.
            if (child.SceneObject.ActiveSelf)
                Visit(child, pivot, scale, inherited, items, isRoot: false);
        }
    }

    private static Rect ToCanvas(Rect local, Vector2 pivot, Vector2 scale)
    {
        var min = pivot + local.Position * scale;
        var size = local.Size * scale;
        // A negative scale gives a negative size: x 0, width 10 at scale -1 becomes x -10, width
        // 10.
        return new Rect(MathF.Min(min.X, min.X + size.X), MathF.Min(min.Y, min.Y + size.Y), MathF.Abs(size.X), MathF.Abs(size.Y));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.XMin, b.XMin), y = MathF.Max(a.YMin, b.YMin);
        // Without overlap the size is clamped to zero, still a clip, whereas null would mean
        // unclipped.
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    private readonly record struct Inherited(float Alpha, bool BlocksRaycasts, Rect? Clip, float Turn, Vector2 TurnPivot);
}
