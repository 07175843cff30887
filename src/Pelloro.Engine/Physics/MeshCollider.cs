using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Pelloro.Engine.Geometry;

namespace Pelloro.Engine.Physics;

/// <summary>
/// A collider from a mesh: its triangles on static and kinematic bodies, the hull of its vertices on
/// bodies that move under forces (or whenever <see cref="Convex"/> is set).
/// </summary>
public sealed class MeshCollider : Collider
{
    [TemplateField]
    private Mesh? sharedMesh;
    [TemplateField]
    private bool convex;
    private int builtVersion;

    /// <summary>The mesh; set it again after changing the mesh's vertices so the shape follows.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { sharedMesh = value; ShapeChanged(); }
    }

    public bool Convex
    {
        get => convex;
        set { convex = value; ShapeChanged(); }
    }

    internal override void AddGeometry(ShapeBuild build)
    {
        var mesh = sharedMesh;
        builtVersion = mesh?.Version ?? 0;
        if (mesh is null || mesh.Vertices.Length == 0)
            return;
        var vertices = new Vector3[mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = build.ToBody(mesh.Vertices[i]);

        if (convex || build.Dynamic || mesh.Triangles.Length < 3)
        {
            if (vertices.Length < 4)
                return;
            var points = new JVector[vertices.Length];
            for (var i = 0; i < points.Length; i++)
                points[i] = vertices[i].ToJ();
            build.Convex.Add(new ShapeBuild.ConvexPart(this, new PointCloudShape(points), Vector3.Zero, Quaternion.Identity, Vector3.One));
        }
        else
        {
            build.Triangles.Add(new ShapeBuild.TriangleSoup(this, vertices, mesh.Triangles));
        }
    }

    internal override void AddPresence(ShapeBuild2D build)
    {
        var mesh = sharedMesh;
        if (mesh is null || mesh.Vertices.Length < 3)
            return;
        var corners = new System.Numerics.Vector2[mesh.Vertices.Length];
        for (var i = 0; i < corners.Length; i++)
            corners[i] = build.ToBody(World(mesh.Vertices[i]));
        build.AddConvex(corners);
    }

    internal override bool SourceChanged => sharedMesh is not null && sharedMesh.Version != builtVersion;
}
