/*
 * Measures the active children as one row, widths plus gaps, aligns that row inside the padding
 * and places each child at its own size.
 */
namespace Pelloro.Engine.UI;

/// <summary>Puts the children side by side from left to right, <see cref="Spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    [field: TemplateField] public float Spacing { get; set; }

    internal override void Arrange(RectTransform rect)
    {
        var children = Children(rect);
        var sizes = SizesOf(children);
        var inner = Inner(rect);
        double sum = 0;
        foreach (var size in sizes)
            sum += size.X;
        float total = (float)sum + Spacing * Math.Max(0, children.Count - 1);
        var align = AlignmentFraction;
        // Goes negative when a centred row is too wide: (100 - 140) * 0.5 starts at -20.
        float x = (inner.X - total) * align.X;
        for (int i = 0; i < children.Count; i++)
        {
            PlaceAt(children[i], x, (inner.Y - sizes[i].Y) * align.Y, sizes[i]);
            x += sizes[i].X + Spacing;
        }
    }
}
