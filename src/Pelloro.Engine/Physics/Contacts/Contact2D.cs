using System.Numerics;

namespace Pelloro.Engine.Physics.Contacts;

/// <summary>A 2D contact as one of its two colliders sees it (see <see cref="Contact"/>), good for the handler call it is given to.</summary>
public sealed class Contact2D
{
    private readonly List<ContactPoint2D> _points = [];

    internal Contact2D()
    {
    }

    public Collider2D ThisCollider { get; private set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    public Vector2 RelativeVelocity { get; private set; }

    public IReadOnlyList<ContactPoint2D> Contacts => _points;

    public int ContactCount => _points.Count;

    public ContactPoint2D GetContact(int index) => _points[index];

    /// <summary>Makes this the report of a contact; its points are added after.</summary>
    internal List<ContactPoint2D> Set(Collider2D thisCollider, Collider2D other, Vector2 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _points.Clear();
        return _points;
    }

    /// <summary>Lets go of the colliders once the report has been delivered.</summary>
    internal void Release()
    {
        ThisCollider = null!;
        Collider = null!;
        _points.Clear();
    }
}
