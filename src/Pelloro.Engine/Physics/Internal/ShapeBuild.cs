using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// Where a collider sits in its body's frame (the body's object position and rotation, unscaled),
/// and the geometry it adds there.
/// </summary>
internal sealed class ShapeBuild
{
    public readonly List<ConvexPart> Convex = [];
    public readonly List<TriangleSoup> Triangles = [];

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    /// <summary>True when the body moves under forces; mesh colliders then become hulls.</summary>
    public bool Dynamic;

    public Collider Collider = null!;

    /// <summary>A point of the collider's local space in the body's frame.</summary>
    public Vector3 ToBody(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    /// <summary>A library shape (already at its scaled size) centred at a point of the collider's local space.</summary>
    public void AddConvex(RigidBodyShape shape, Vector3 localCenter, Quaternion localRotation) =>
        Convex.Add(new ConvexPart(Collider, shape, ToBody(localCenter), Rotation * localRotation));

    public void Clear()
    {
        Convex.Clear();
        Triangles.Clear();
    }

    public readonly record struct ConvexPart(Collider Owner, RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);

    public readonly record struct TriangleSoup(Collider Owner, Vector3[] Vertices, int[] Indices);
}
