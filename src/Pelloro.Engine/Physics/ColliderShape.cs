using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics;

/// <summary>A library shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex part of a collider, placed in its body's frame (origin at the centre of mass).</summary>
internal sealed class ColliderShape(RigidBodyShape shape, JVector translation, JMatrix transform, Collider owner)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>One triangle of a mesh collider on a static or kinematic body.</summary>
internal sealed class ColliderTriangle(TriangleMesh mesh, int index, Collider owner)
    : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
