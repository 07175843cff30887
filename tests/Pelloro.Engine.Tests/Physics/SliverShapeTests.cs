using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Pelloro.Engine.Tests;

/// <summary>Outlines of cut pieces, thin, degenerate or all but collinear, as both physics libraries are handed them.</summary>
public sealed class SliverShapeTests
{
    // The outline of a piece of the box of level 1018 after the cut that used to throw in the 2D library's hull:
    // a bevelled box's mesh corners in the mesh's order, many of them repeated and many in a line to within a float's
    // last bit.
    private const string CutBoxOutline =
        "-0.4799999,-0.98 -0.47999996,0.9799997 0.044153214,-0.0901461 0.23932034,-0.98 -0.1905565,0.9800003 -0.13331263,0.7189998 " +
        "-0.4799999,-0.98 0.23932034,-0.98 0.044153214,-0.0901461 -0.47999996,0.9799997 -0.1905565,0.9800003 -0.8,-0.9800002 " +
        "-0.8,-0.9800002 -0.79999995,0.97999966 -0.79999995,0.97999966 -0.48,-1.3000002 0.3095043,-1.3000001 0.3095043,-1.3000001 " +
        "-0.48,-1.3000002 0.3095043,-1.3000001 -0.47999996,1.2999998 -0.47999996,1.2999998 -0.26074046,1.3000003 -0.26074046,1.3000003 " +
        "-0.26074046,1.3000003 -0.26074046,1.3000003 -0.1905565,0.9800003 -0.47999996,0.9799997 -0.2102755,1.0699081 -0.47999996,1.2999998 " +
        "-0.26074046,1.3000003 -0.21590236,1.0955635 -0.4799999,-0.98 0.23932034,-0.98 0.2557173,-1.0547612 -0.48,-1.3000002 " +
        "0.3095043,-1.3000001 -0.4799999,-0.98 -0.8,-0.9800002 -0.47999996,0.9799997 -0.79999995,0.97999966 -0.47999996,1.2999998 " +
        "-0.79999995,0.97999966 -0.47999996,1.2999998 -0.79999995,0.97999966 -0.8,-0.9800002 -0.8,-0.9800002 -0.48,-1.3000002 " +
        "-0.48,-1.3000002 -0.2102755,1.0699081 -0.47999996,0.9799997 -0.1905565,0.9800003 -0.26074046,1.3000003 -0.47999996,1.2999998 " +
        "-0.21590236,1.0955635 -0.4799999,-0.98 -0.48,-1.3000002 0.2557173,-1.0547612 0.23932034,-0.98 0.3095043,-1.3000001 " +
        "-0.4799999,-0.98 -0.47999996,0.9799997 -0.8,-0.9800002 -0.79999995,0.97999966 -0.47999996,0.9799997 -0.79999995,0.97999966 " +
        "-0.47999996,1.2999998 -0.4799999,-0.98 -0.48,-1.3000002 -0.8,-0.9800002 -0.47999996,0.9799997 -0.47999996,1.2999998 " +
        "-0.79999995,0.97999966 -0.4799999,-0.98 -0.8,-0.9800002 -0.48,-1.3000002 0.2557173,-1.0547612 0.23932034,-0.98 " +
        "0.044153214,-0.0901461 -0.13331263,0.7189998 -0.1905565,0.9800003 -0.2102755,1.0699081 -0.21590236,1.0955635 -0.26074046,1.3000003 " +
        "-0.26074046,1.3000003 -0.26074046,1.3000003 -0.26074046,1.3000003 -0.21590236,1.0955635 -0.2102755,1.0699081 -0.1905565,0.9800003 " +
        "0.044153214,-0.0901461 0.23932034,-0.98 0.2557173,-1.0547612 0.3095043,-1.3000001 0.3095043,-1.3000001 0.3095043,-1.3000001";

    private static List<Vector2> Points(string text) =>
        text.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture))).ToList();

    public static TheoryData<string, string, int> Outlines() => new()
    {
        // name, corners, polygons the 2D library is given
        { "a cut bevelled box", CutBoxOutline, 1 },
        { "a square with every corner twice and a point on each edge", "0,0 1,0 1,1 0,1 0,0 1,0 1,1 0,1 0.5,0 1,0.5 0.5,1 0,0.5", 1 },
        { "a sliver a hundred-thousandth wide", "0,0 2,0 2,0.00001 0,0.00001", 1 },
        { "a thin triangle off a corner", "0,0 0.5,0.00002 1,0", 1 },
        { "points in a line", "0,0 1,1 2,2 3,3", 1 },
        { "two points", "0,0 0,1", 1 },
        { "one point four times", "1,1 1,1 1,1 1,1", 0 },
        { "nothing", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void EveryOutlineReachesThe2DLibraryAsPolygonsItTakesOrNotAtAll(string name, string corners, int polygons)
    {
        var build = new ShapeBuild2D();
        build.AddConvex(corners.Length == 0 ? [] : Points(corners));

        Assert.True(polygons == build.Shapes.Count, name);
        var hull = corners.Length == 0 ? [] : ConvexOutline.Of(Points(corners));
        foreach (var polygon in build.Shapes.Cast<PolygonShape>())
        {
            var vertices = polygon.Vertices.Select(v => new Vector2(v.X, v.Y)).ToList();
            Assert.True(ConvexOutline.Thickness(vertices) >= ShapeBuild2D.MinThickness * 0.99f, name);
            // The polygon covers the outline: a sliver grows only across itself.
            Assert.All(hull, c => Assert.True(Inside(vertices, c), $"{name}: {c} is outside"));
        }
    }

    [Fact]
    public void TheCutBoxKeepsItsOutlineLessTheRepeatsAndThePointsInALine()
    {
        var hull = ConvexOutline.Of(Points(CutBoxOutline));

        // Two bevelled corners on the far side, and the cut from the bottom edge to the top one.
        Assert.Equal(6, hull.Count);
        Assert.True(ConvexOutline.Thickness(hull) > 1);
    }

    private static bool Inside(List<Vector2> polygon, Vector2 point)
    {
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            if ((b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X) < -1e-4f)
                return false;
        }
        return true;
    }

    public static TheoryData<string, Vector3[]> Pieces() => new()
    {
        { "a slab a hundred-thousandth thick", Box(new Vector3(2, 1, 1e-5f)) },
        { "a needle", Box(new Vector3(2, 1e-5f, 1e-5f)) },
        { "a speck", Box(new Vector3(1e-5f, 1e-5f, 1e-5f)) },
        // Thin triangles round the rim come first, pointing every way; the slab's faces are the large ones.
        { "a tilted slab whose first triangles are its thin rim", Tilted(Box(new Vector3(3, 2, 2e-5f))) },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void EveryCutPieceReachesThe3DLibraryAsAHullWithAVolume(string name, Vector3[] corners)
    {
        int[] triangles = [0, 1, 4, 1, 5, 4, 2, 3, 6, 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6];

        var points = MeshCollider.HullPoints(corners, triangles);

        // The library throws on a hull without a volume.
        new PointCloudShape(points.AsSpan()).CalculateMassInertia(out _, out _, out float mass);
        Assert.True(mass > 0, name);
    }

    private static Vector3[] Box(Vector3 size) =>
        Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) * size.X, ((i >> 1) & 1) * size.Y, ((i >> 2) & 1) * size.Z)).ToArray();

    private static Vector3[] Tilted(Vector3[] corners) =>
        corners.Select(c => Vector3.Transform(c, Quaternion.CreateFromYawPitchRoll(0.4f, 0.7f, 0.2f))).ToArray();
}
