using System.Numerics;

namespace Pelloro.Engine.Physics.Contacts;

/// <summary>
/// A contact as one of its two colliders sees it: the other collider, its body and object, the points,
/// the relative velocity (the other's velocity minus this one's, both as they entered the step) and the
/// impulse this side received in the step.
/// </summary>
public sealed class Contact
{
    internal Contact(Collider thisCollider, Collider other, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] points)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        Contacts = points;
    }

    public Collider ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    public Vector3 RelativeVelocity { get; }

    public Vector3 Impulse { get; }

    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}
