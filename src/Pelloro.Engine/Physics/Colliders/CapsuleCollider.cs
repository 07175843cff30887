using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>
/// A capsule around <see cref="Center"/> along local x (<see cref="Direction"/> 0), y (1) or z (2);
/// <see cref="Height"/> is the whole length, caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [TemplateField]
    private Vector3 _center;
    [TemplateField]
    private float _radius = 0.5f;
    [TemplateField]
    private float _height = 2f;
    [TemplateField]
    private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        // The check runs first, so a negative, infinite or NaN radius throws and the old one
        // stays; zero passes.
        set { CheckPositive(value, nameof(Radius)); _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { CheckPositive(value, nameof(Height)); _height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(Direction), value, "0 (x), 1 (y) or 2 (z)");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void AddGeometry(ShapeBuild build)
    {
        var (along, across1, across2) = _direction switch
        {
            0 => (build.Scale.X, build.Scale.Y, build.Scale.Z),
            2 => (build.Scale.Z, build.Scale.X, build.Scale.Y),
            _ => (build.Scale.Y, build.Scale.X, build.Scale.Z),
        };
        var r = AtLeastSliver(_radius * MathF.Max(across1, across2));
        // The library's length leaves out the caps: height 2 and radius 0.5 at scale 1 give 1. A
        // height below the diameter gives 0, a sphere.
        var length = MathF.Max(0f, _height * along - 2f * r);
        // The unturned shape stands along y, so only x and z need a turn.
        var turn = _direction switch { 0 => AlongX, 2 => AlongZ, _ => Quaternion.Identity };
        build.AddConvex(new CapsuleShape(r, length), _center, turn);
    }

    internal override void AddStandInOutline(ShapeBuild2D build)
    {
        var axis = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var scale = Transform.LossyScale;
        var across = _direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        var r = _radius * MathF.Abs(across);
        var along = MathF.Abs(Vector3.Dot(scale, axis));
        // World applies the scale again, so the half length is divided back to local units:
        // defaults at scale 2 give (2 - 1) / 2 = 0.5. The floor keeps a zero scale from dividing 0
        // by 0.
        var half = MathF.Max(0f, _height * along * 0.5f - r) / MathF.Max(along, 1e-6f);
        var a = build.ToBody(World(_center + axis * half));
        var b = build.ToBody(World(_center - axis * half));
        const int around = 8;
        var corners = new System.Numerics.Vector2[around * 2];
        for (var i = 0; i < around; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / around);
            var ring = new System.Numerics.Vector2(cos, sin) * r;
            corners[i] = a + ring;
            corners[around + i] = b + ring;
        }
        build.AddConvex(corners);
    }
}
