using System.Numerics;

namespace Pelloro.Engine.Physics.Contacts;

/// <summary>
/// A contact as one of its two colliders sees it: the other collider, its body and object, the points,
/// the relative velocity (the other's velocity minus this one's, both as they entered the step) and the
/// impulse this side received in the step. A report is good for the handler call it is given to: the
/// engine uses it again for later reports, so a handler copies what it wants to keep.
/// </summary>
public sealed class Contact
{
    private readonly List<ContactPoint> _points = [];

    internal Contact()
    {
    }

    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    public Vector3 RelativeVelocity { get; private set; }

    public Vector3 Impulse { get; private set; }

    public IReadOnlyList<ContactPoint> Contacts => _points;

    public int ContactCount => _points.Count;

    public ContactPoint GetContact(int index) => _points[index];

    /// <summary>Makes this the report of a contact; its points are added after.</summary>
    internal List<ContactPoint> Set(Collider thisCollider, Collider other, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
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
