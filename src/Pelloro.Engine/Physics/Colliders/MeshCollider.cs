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
    /// The vertices as hull points; a flat mesh (a thin cut piece) gets a sliver of thickness, as the library
    /// needs a hull with a volume.
    /// </summary>
    internal static JVector[] HullPoints(Vector3[] vertices, int[] triangles)
    {
        var normal = Vector3.Zero;
        for (var t = 0; t + 2 < triangles.Length && normal == Vector3.Zero; t += 3)
            normal = GameMath.Normalized(Vector3.Cross(vertices[triangles[t + 1]] - vertices[triangles[t]], vertices[triangles[t + 2]] - vertices[triangles[t]]));
        var flat = normal != Vector3.Zero;
        foreach (var v in vertices)
            flat &= MathF.Abs(Vector3.Dot(v - vertices[0], normal)) < Sliver;
        if (!flat)
            return Array.ConvertAll(vertices, v => v.ToJ());
        var points = new JVector[vertices.Length * 2];
        for (var i = 0; i < vertices.Length; i++)
        {
            points[2 * i] = (vertices[i] + normal * Sliver).ToJ();
            points[2 * i + 1] = (vertices[i] - normal * Sliver).ToJ();
        }
        return points;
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
