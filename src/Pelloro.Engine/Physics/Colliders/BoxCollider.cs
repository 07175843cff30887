/*
 * Describes one box to both worlds: a convex solid for the 3D one, and its corners flattened into
 * the body's plane for the 2D one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [TemplateField]
    private Vector3 _center;
    [TemplateField]
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void AddGeometry(ShapeBuild build)
    {
        // A mirrored scale makes a side negative, hence the absolute values below: size 2 at scale
        // -1 gives -2, used as 2.
        var s = _size * build.Scale;
        var shape = new BoxShape(AtLeastSliver(MathF.Abs(s.X)), AtLeastSliver(MathF.Abs(s.Y)), AtLeastSliver(MathF.Abs(s.Z)));
        build.AddConvex(shape, _center, Quaternion.Identity);
    }

    internal override void AddStandInOutline(ShapeBuild2D build)
    {
        var h = _size * 0.5f;
        var corners = new System.Numerics.Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            // Each bit of i picks the sign on one axis: i = 5 (binary 101) gives +X, -Y, +Z. All
            // eight corners are needed, as rotation decides which ones form the outline.
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            corners[i] = build.ToBody(World(_center + corner));
        }
        build.AddConvex(corners);
    }
}
