using System.Numerics;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>A simple polygon (convex or not) through <see cref="Points"/>, in the object's local x, y.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [TemplateField]
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline; set a new array to change it.</summary>
    public Vector2[] Points
    {
        get => _points;
        set { _points = value ?? []; ShapeChanged(); }
    }

    internal override void AddShapes(ShapeBuild2D build)
    {
        var corners = new Vector2[_points.Length];
        for (var i = 0; i < corners.Length; i++)
            corners[i] = Local(build, _points[i]);
        build.AddPolygon(corners);
    }
}
