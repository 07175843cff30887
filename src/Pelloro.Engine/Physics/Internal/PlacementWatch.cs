using System.Numerics;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>Where a collider's transform sat within its body's when the shapes were last built, to tell whether it moved since.</summary>
internal struct PlacementWatch
{
    private const float Tolerance = 1e-5f;
    private bool known;
    private int version;
    private Vector3 position;
    private Quaternion rotation;
    private Vector3 scale;

    public void Remember(Transform collider, Transform body)
    {
        (position, rotation) = Relative(collider, body);
        scale = collider.LossyScale;
        version = collider.Version;
        known = true;
    }

    /// <summary>True when the collider moved, turned or scaled within its body (checked only when its transform changed).</summary>
    public bool Changed(Transform collider, Transform body)
    {
        if (known && collider.Version == version)
            return false;
        version = collider.Version;
        var (p, r) = Relative(collider, body);
        return !known
               || Vector3.DistanceSquared(p, position) > Tolerance * Tolerance
               || MathF.Abs(Quaternion.Dot(r, rotation)) < 1f - Tolerance
               || Vector3.DistanceSquared(collider.LossyScale, scale) > Tolerance * Tolerance;
    }

    private static (Vector3 Position, Quaternion Rotation) Relative(Transform collider, Transform body)
    {
        var inverse = Quaternion.Conjugate(body.Rotation);
        return (Vector3.Transform(collider.Position - body.Position, inverse), inverse * collider.Rotation);
    }
}
