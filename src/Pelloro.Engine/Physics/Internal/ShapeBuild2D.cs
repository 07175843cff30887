using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using NVector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>The frame of a 2D body (position and angle in the board plane) and the shapes its colliders add in it.</summary>
internal sealed class ShapeBuild2D
{
    /// <summary>The library takes convex polygons of at most this many corners.</summary>
    private static int MaxCorners => nkast.Aether.Physics2D.Settings.MaxPolygonVertices;

    public readonly List<Shape> Shapes = [];
    public NVector2 Origin;
    public float Angle;

    /// <summary>A world point, dropped onto the board plane, in the body's frame.</summary>
    public NVector2 ToBody(Vector3 world)
    {
        var d = new NVector2(world.X - Origin.X, world.Y - Origin.Y);
        var (sin, cos) = MathF.SinCos(-Angle);
        return new NVector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    public void AddCircle(NVector2 centre, float radius) =>
        Shapes.Add(new CircleShape(MathF.Max(radius, 1e-4f), 1f) { Position = centre.ToA() });

    /// <summary>
    /// The outline around a set of corners (any order, repeats allowed); outlines with more corners than the library
    /// takes are split into a fan. A sliver thinner than <see cref="MinThickness"/> (a cut that shaved an edge) is
    /// given that thickness along its length, and a set of corners that is no more than a point adds nothing.
    /// </summary>
    public void AddConvex(IReadOnlyList<NVector2> corners)
    {
        var hull = ConvexOutline.Of(corners);
        if (hull.Count < 2)
            return;
        if (hull.Count == 2 || ConvexOutline.Thickness(hull) < MinThickness)
            hull = ConvexOutline.Thickened(hull, MinThickness);
        var points = new Vertices(hull.Count);
        foreach (var c in hull)
            points.Add(c.ToA());
        AddHull(points);
    }

    /// <summary>
    /// The thinnest outline handed to the library: its polygons carry a skin of twice its linear slop, and one
    /// thinner than that skin has no inside for contacts to push out of.
    /// </summary>
    internal static float MinThickness => 4 * nkast.Aether.Physics2D.Settings.LinearSlop;

    /// <summary>A simple polygon, convex or not.</summary>
    public void AddPolygon(IReadOnlyList<NVector2> corners)
    {
        var points = new Vertices(corners.Count);
        foreach (var c in corners)
            points.Add(c.ToA());
        if (points.Count < 3 || MathF.Abs(points.GetArea()) < 1e-8f)
            return;
        if (points.IsConvex() && points.Count <= MaxCorners)
        {
            points.ForceCounterClockWise();
            Shapes.Add(new PolygonShape(points, 1f));
            return;
        }
        points.ForceCounterClockWise();
        var parts = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
            points, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Earclip, true, 0.001f, false);
        foreach (var part in parts)
            AddHull(part);
    }

    private void AddHull(Vertices hull)
    {
        if (hull.Count < 3 || MathF.Abs(hull.GetArea()) < 1e-8f)
            return;
        hull.ForceCounterClockWise();
        if (hull.Count <= MaxCorners)
        {
            Shapes.Add(new PolygonShape(hull, 1f));
            return;
        }
        for (var start = 1; start < hull.Count - 1; start += MaxCorners - 2)
        {
            var fan = new Vertices(MaxCorners) { hull[0] };
            for (var i = start; i < hull.Count && fan.Count < MaxCorners; i++)
                fan.Add(hull[i]);
            if (fan.Count >= 3)
                Shapes.Add(new PolygonShape(fan, 1f));
        }
    }
}
