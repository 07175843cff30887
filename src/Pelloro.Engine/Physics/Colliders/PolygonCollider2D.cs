using System.Numerics;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>A simple polygon (convex or not) through <see cref="Points"/>, in the object's local x, y.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [TemplateField]
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline; set a new array to change it.</summary>
    public Vector2[] Points
    {
        get => points;
        set { points = value ?? []; ShapeChanged(); }
    }

    internal override void AddShapes(ShapeBuild2D build)
    {
        var corners = new Vector2[points.Length];
        for (var i = 0; i < corners.Length; i++)
            corners[i] = Local(build, points[i]);
        build.AddPolygon(corners);
    }
}
