using System.Numerics;

namespace Pelloro;

/// <summary>
/// Gives a water hole its visible pool when the level starts: a see-through slab over the area its record spans
/// (the hole's drops land inside it). The pool's mesh belongs to this component and goes with it.
/// </summary>
public class WaterPoolLook : Behaviour
{
    /// <summary>Template: the filter that shows the pool.</summary>
    public MeshFilter? pool;

    private Mesh? _mesh;

    protected override void OnStart()
    {
        if (!pool || GetComponent<ObstacleScript>() is not { } script)
            return;
        var (size, centre, radius) = Area(script.obstacle);
        _mesh = RoundedSlabMesh.Build(size.X, size.Y, radius, 0.2f);
        pool!.SharedMesh = _mesh;
        pool.Transform.LocalPosition = new Vector3(centre, pool.Transform.LocalPosition.Z);
    }

    protected override void OnDestroy() => _mesh?.Destroy();

    /// <summary>
    /// Where a hole of this record puts its drops: within length on either side and down to the height below the
    /// hole's point, widened by the radius all round.
    /// </summary>
    internal static (Vector2 Size, Vector2 Centre, float Radius) Area(Obstacle hole)
    {
        float l = MathF.Max(0, hole.length), h = MathF.Max(0, hole.height), r = MathF.Max(0, hole.radius);
        return (new Vector2(l + 2 * r, h / 2 + 2 * r), new Vector2(0, -h / 4), r);
    }
}
