using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>
/// Puts the children into cells of <see cref="CellSize"/>, row by row from the top left. The number of columns
/// follows from the width (flexible), or is fixed, or follows from a fixed number of rows.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum GridConstraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    [field: TemplateField] public Vector2 CellSize { get; set; } = new(100, 100);

    [field: TemplateField] public Vector2 Spacing { get; set; }

    [field: TemplateField] public GridConstraint Constraint { get; set; }

    [field: TemplateField] public int ConstraintCount { get; set; } = 2;

    internal override void Arrange(RectTransform rect)
    {
        var children = Children(rect);
        if (children.Count == 0)
            return;
        var inner = Inner(rect);
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => (children.Count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount),
            _ => Math.Max(1, (int)MathF.Floor((inner.X + Spacing.X) / (CellSize.X + Spacing.X) + 0.001f)),
        };
        columns = Math.Min(columns, children.Count);
        int rows = (children.Count + columns - 1) / columns;
        var block = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var start = (inner - block) * AlignmentFraction;
        for (int i = 0; i < children.Count; i++)
        {
            var cell = new Vector2(i % columns, i / columns) * (CellSize + Spacing);
            PlaceAt(children[i], start.X + cell.X, start.Y + cell.Y, CellSize);
        }
    }
}
