/*
 * Centres or aligns the stack as a whole by its total height, then walks down it, aligning each
 * child sideways by its own width.
 */
namespace Pelloro.Engine.UI;

/// <summary>Stacks the children from top to bottom, <see cref="Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    [field: TemplateField] public float Spacing { get; set; }

    internal override void Arrange(RectTransform rect)
    {
        var children = Children(rect);
        var sizes = SizesOf(children);
        var inner = Inner(rect);
        double sum = 0;
        foreach (var size in sizes)
            sum += size.Y;
        // Gaps lie only between children: heights 20, 30 and 10 with Spacing 5 total 70. Without
        // Math.Max an empty group would count -1 gaps.
        float total = (float)sum + Spacing * Math.Max(0, children.Count - 1);
        var align = AlignmentFraction;
        float y = (inner.Y - total) * align.Y;
        for (int i = 0; i < children.Count; i++)
        {
            PlaceAt(children[i], (inner.X - sizes[i].X) * align.X, y, sizes[i]);
            y += sizes[i].Y + Spacing;
        }
    }
}
