using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>
/// A collider from a mesh: its triangles on static and kinematic bodies, the hull of its vertices on
/// bodies that move under forces (or whenever <see cref="Convex"/> is set).
/// </summary>
public sealed class MeshCollider : Collider
{
    [TemplateField]
    private Mesh? _sharedMesh;
    [TemplateField]
    private bool _convex;
    private int _builtVersion;
    private PreparedHull? _prepared;

    /// <summary>The mesh; set it again after changing the mesh's vertices so the shape follows.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => UseMesh(value, null);
    }

    /// <summary>Gives the collider a mesh and, when one was made off the main thread for it, the hull of that mesh.</summary>
    internal void UseMesh(Mesh? mesh, PreparedHull? hull)
    {
        _sharedMesh = mesh;
        _prepared = hull;
        ShapeChanged();
    }

    public bool Convex
    {
        get => _convex;
        set { _convex = value; ShapeChanged(); }
    }

    internal override void AddGeometry(ShapeBuild build)
    {
        var mesh = _sharedMesh;
        _builtVersion = mesh?.Version ?? 0;
        var hull = _prepared;
        _prepared = null;
        if (mesh is null || mesh.Vertices.Length == 0)
            return;
        if (hull is not null && (_convex || build.Dynamic || mesh.Triangles.Length < 3) && hull.Fits(mesh, build))
        {
            if (hull.Take() is { } shape)
                build.Convex.Add(new ShapeBuild.ConvexPart(this, shape, Vector3.Zero, Quaternion.Identity));
            return;
        }
        var vertices = new Vector3[mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = build.ToBody(mesh.Vertices[i]);

        if (_convex || build.Dynamic || mesh.Triangles.Length < 3)
        {
            var points = HullPoints(vertices, mesh.Triangles);
            if (points.Length < 4)
                return;
            build.Convex.Add(new ShapeBuild.ConvexPart(this, new PointCloudShape(points), Vector3.Zero, Quaternion.Identity));
        }
        else
        {
            build.Triangles.Add(new ShapeBuild.TriangleSoup(this, vertices, mesh.Triangles));
        }
    }

    /// <summary>
    /// The vertices as hull points. The library needs a hull with a volume, so a piece that is all but flat (a thin
    /// cut piece) gets a sliver of thickness, and one that is also all but a line or a point across it (the tip of
    /// a corner shaved off) gets it across as well. The plane a flat piece lies in is that of its largest triangle:
    /// the thin triangles along a sliver's rim point anywhere.
    /// </summary>
    internal static JVector[] HullPoints(Vector3[] vertices, int[] triangles)
    {
        var normal = Vector3.Zero;
        var largest = 0f;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var cross = Vector3.Cross(vertices[triangles[t + 1]] - vertices[triangles[t]], vertices[triangles[t + 2]] - vertices[triangles[t]]);
            if (cross.LengthSquared() > largest)
            {
                largest = cross.LengthSquared();
                normal = GameMath.Normalized(cross);
            }
        }
        var thin = new List<Vector3>(3);
        if (normal != Vector3.Zero && Extent(vertices, normal) < Sliver)
            thin.Add(normal);
        if (normal == Vector3.Zero || thin.Count > 0)
        {
            // Across the flat outline: along its longest stretch, and square to that in its plane.
            var far = Farthest(vertices, Farthest(vertices, vertices[0]));
            var along = GameMath.Normalized(far - Farthest(vertices, far));
            if (along == Vector3.Zero)
                along = normal == Vector3.Zero || MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
            if (normal == Vector3.Zero)
                normal = GameMath.Normalized(Vector3.Cross(along, MathF.Abs(along.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var across = GameMath.Normalized(Vector3.Cross(normal, along));
            foreach (var axis in new[] { normal, along, across })
                if (!thin.Contains(axis) && Extent(vertices, axis) < Sliver)
                    thin.Add(axis);
        }
        var points = new List<Vector3>(vertices);
        foreach (var axis in thin)
        {
            var count = points.Count;
            for (var i = 0; i < count; i++)
            {
                points.Add(points[i] - axis * Sliver);
                points[i] += axis * Sliver;
            }
        }
        return points.ConvertAll(v => v.ToJ()).ToArray();
    }

    private static float Extent(Vector3[] vertices, Vector3 axis)
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (var v in vertices)
        {
            float d = Vector3.Dot(v, axis);
            low = MathF.Min(low, d);
            high = MathF.Max(high, d);
        }
        return high - low;
    }

    private static Vector3 Farthest(Vector3[] vertices, Vector3 from)
    {
        var farthest = from;
        foreach (var v in vertices)
            if (Vector3.DistanceSquared(v, from) > Vector3.DistanceSquared(farthest, from))
                farthest = v;
        return farthest;
    }

    private const float Sliver = 1e-3f;

    internal override void AddStandInOutline(ShapeBuild2D build)
    {
        var mesh = _sharedMesh;
        if (mesh is null || mesh.Vertices.Length < 3)
            return;
        var corners = new System.Numerics.Vector2[mesh.Vertices.Length];
        for (var i = 0; i < corners.Length; i++)
            corners[i] = build.ToBody(World(mesh.Vertices[i]));
        build.AddConvex(corners);
    }

    internal override bool SourceChanged => _sharedMesh is not null && _sharedMesh.Version != _builtVersion;
}
