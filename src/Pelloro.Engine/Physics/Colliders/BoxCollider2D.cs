using System.Numerics;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>A rectangle of <see cref="Size"/> around the offset, in the object's local x, y.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [TemplateField]
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void AddShapes(ShapeBuild2D build)
    {
        var h = _size * 0.5f;
        build.AddConvex([Local(build, new(-h.X, -h.Y)), Local(build, new(h.X, -h.Y)), Local(build, new(h.X, h.Y)), Local(build, new(-h.X, h.Y))]);
    }
}
