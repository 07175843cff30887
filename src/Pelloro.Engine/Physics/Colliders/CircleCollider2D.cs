using System.Numerics;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>A circle of <see cref="Radius"/> around the offset; the larger of the x, y scales scales it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [TemplateField]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    internal override void AddShapes(ShapeBuild2D build) => build.AddCircle(Local(build, Vector2.Zero), _radius * PlaneScale);
}
