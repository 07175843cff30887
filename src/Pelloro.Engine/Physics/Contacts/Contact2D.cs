using System.Numerics;

namespace Pelloro.Engine.Physics.Contacts;

/// <summary>A 2D contact as one of its two colliders sees it (see <see cref="Contact"/>).</summary>
public sealed class Contact2D
{
    internal Contact2D(Collider2D thisCollider, Collider2D other, Vector2 relativeVelocity, ContactPoint2D[] points)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Contacts = points;
    }

    public Collider2D ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    public Vector2 RelativeVelocity { get; }

    public IReadOnlyList<ContactPoint2D> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint2D GetContact(int index) => Contacts[index];
}
