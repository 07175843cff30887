using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics.Internal;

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

    /// <summary>
    /// The part as the library shape itself when it sits at the body's centre unturned and unscaled (most balls
    /// and crates): the library then needs no transform on every support query; else placed by a transform.
    /// </summary>
    public static RigidBodyShape Place(RigidBodyShape shape, JVector translation, JMatrix transform, Collider owner)
    {
        var unmoved = translation.LengthSquared() == 0f && transform.Equals(JMatrix.Identity);
        return (unmoved ? shape : null) switch
        {
            SphereShape sphere => new ColliderSphere(sphere.Radius, owner),
            BoxShape box => new ColliderBox(box.Size, owner),
            CapsuleShape capsule => new ColliderCapsule(capsule.Radius, capsule.Length, owner),
            _ => new ColliderShape(shape, translation, transform, owner),
        };
    }
}

internal sealed class ColliderSphere(float radius, Collider owner) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderBox(JVector size, Collider owner) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsule(float radius, float length, Collider owner) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>One triangle of a mesh collider on a static or kinematic body.</summary>
internal sealed class ColliderTriangle(TriangleMesh mesh, int index, Collider owner)
    : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
