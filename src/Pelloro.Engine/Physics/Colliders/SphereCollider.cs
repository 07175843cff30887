using System.Numerics;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    [TemplateField]
    private Vector3 center;
    [TemplateField]
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { CheckPositive(value, nameof(Radius)); radius = value; ShapeChanged(); }
    }

    internal override void AddGeometry(ShapeBuild build)
    {
        var scale = MathF.Max(build.Scale.X, MathF.Max(build.Scale.Y, build.Scale.Z));
        build.AddConvex(Sphere(radius * scale), center, Quaternion.Identity);
    }

    internal override void AddStandInOutline(ShapeBuild2D build) => build.AddCircle(build.ToBody(World(center)), radius * MaxScale);
}
