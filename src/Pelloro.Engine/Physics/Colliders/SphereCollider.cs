using System.Numerics;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    [TemplateField]
    private Vector3 _center;
    [TemplateField]
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { CheckPositive(value, nameof(Radius)); _radius = value; ShapeChanged(); }
    }

    internal override void AddGeometry(ShapeBuild build)
    {
        // A sphere has one radius for all axes, so radius 0.5 at scale (1, 3, 2) becomes 1.5
        // rather than an ellipsoid.
        var scale = MathF.Max(build.Scale.X, MathF.Max(build.Scale.Y, build.Scale.Z));
        build.AddConvex(Sphere(_radius * scale), _center, Quaternion.Identity);
    }

    internal override void AddStandInOutline(ShapeBuild2D build) => build.AddCircle(build.ToBody(World(_center)), _radius * MaxScale);
}
