using System.Numerics;

namespace Pelloro.Engine.Physics.Queries;

/// <summary>What a 3D ray or sweep hit: the collider, where, the surface normal there and how far along the cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
}
