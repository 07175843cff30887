using System.Numerics;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>Where a collider's transform sat within its body's when the shapes were last built, to tell whether it moved since.</summary>
internal struct PlacementWatch
{
    private const float Tolerance = 1e-5f;
    private bool _known;
    private int _version;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _scale;

    public void Remember(Transform collider, Transform body)
    {
        (_position, _rotation) = Relative(collider, body);
        _scale = collider.LossyScale;
        _version = collider.Version;
        _known = true;
    }

    /// <summary>True when the collider moved, turned or scaled within its body (checked only when its transform changed).</summary>
    public bool Changed(Transform collider, Transform body)
    {
        if (_known && collider.Version == _version)
            return false;
        _version = collider.Version;
        var (p, r) = Relative(collider, body);
        return !_known
               || Vector3.DistanceSquared(p, _position) > Tolerance * Tolerance
               || MathF.Abs(Quaternion.Dot(r, _rotation)) < 1f - Tolerance
               || Vector3.DistanceSquared(collider.LossyScale, _scale) > Tolerance * Tolerance;
    }

    private static (Vector3 Position, Quaternion Rotation) Relative(Transform collider, Transform body)
    {
        var inverse = Quaternion.Conjugate(body.Rotation);
        return (Vector3.Transform(collider.Position - body.Position, inverse), inverse * collider.Rotation);
    }
}
