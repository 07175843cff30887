using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// A mesh collider's hull made ahead of its next rebuild, off the main thread: the library works out a hull's
/// mass and bounds when it is made, the costly part of rebuilding a moving mesh collider. It fits one mesh
/// (as it stood) in one placement within the body; a rebuild that finds it fitting takes a copy of it, which
/// the library gives its identity on the main thread, so the world sees its shapes in the order they were taken.
/// </summary>
internal sealed class PreparedHull
{
    private readonly Mesh _mesh;
    private readonly int _version;
    private readonly ShapeBuild.Placement _placement;
    private readonly PointCloudShape? _hull;

    private PreparedHull(Mesh mesh, int version, ShapeBuild.Placement placement, PointCloudShape? hull)
    {
        _mesh = mesh;
        _version = version;
        _placement = placement;
        _hull = hull;
    }

    /// <summary>
    /// Where the collider's hull would be built now, on the main thread; null when it builds no hull (not on a body
    /// that moves under forces and not convex).
    /// </summary>
    public static ShapeBuild.Placement? PlanFor(MeshCollider collider)
    {
        if (collider.Body is not { } body || !(collider.Convex || body.Rigidbody is { IsKinematic: false }))
            return null;
        return PhysicsBody.PlacementOf(collider.Transform, body.Transform);
    }

    /// <summary>
    /// Makes the hull of <paramref name="geometry"/> for a collider that will hold <paramref name="target"/> (at
    /// <paramref name="targetVersion"/>); any thread. Null when the library refuses the points: the rebuild then
    /// makes the hull itself, as it would have.
    /// </summary>
    public static PreparedHull? Make(Mesh target, int targetVersion, Mesh geometry, ShapeBuild.Placement placement)
    {
        var vertices = new Vector3[geometry.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = placement.ToBody(geometry.Vertices[i]);
        var points = MeshCollider.HullPoints(vertices, geometry.Triangles);
        if (points.Length < 4)
            return new PreparedHull(target, targetVersion, placement, null);
        try
        {
            return new PreparedHull(target, targetVersion, placement, new PointCloudShape(points));
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>True when this is the hull a rebuild of <paramref name="current"/> in <paramref name="build"/>'s frame would make.</summary>
    public bool Fits(Mesh current, ShapeBuild build) =>
        ReferenceEquals(current, _mesh) && current.Version == _version && build.Frame == _placement;

    /// <summary>The hull for the body, or null when the points make none (too few).</summary>
    public RigidBodyShape? Take() => _hull?.Clone();
}
