using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pelloro.Engine.Physics.Internal;

internal sealed partial class World2D
{
    /// <summary>Longest ray the library is asked for when the caller gives no length.</summary>
    private const float EndlessRay = 1e5f;

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        var hits = RaycastAll(origin, direction, distance, mask);
        return hits.Length > 0 ? hits[0] : default;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(distance >= 0))
            return [];
        var unit = GameMath.Normalized(direction);
        if (unit == Vector2.Zero)
            return Array.ConvertAll(OverlapPoint(origin, mask), c => new RaycastHit2D(c, origin, Vector2.Zero, 0f, 0f));
        PrepareQuery();
        var length = float.IsPositiveInfinity(distance) ? EndlessRay : distance;
        if (length <= 0f)
            return [];
        var nearest = new Dictionary<Collider2D, RaycastHit2D>();
        Library.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is not Collider2D collider || !InMask(collider, mask))
                return -1f;
            var d = fraction * length;
            if (!nearest.TryGetValue(collider, out var known) || d < known.Distance)
                nearest[collider] = new RaycastHit2D(collider, point.ToNumerics(), normal.ToNumerics(), d, fraction);
            return 1f;
        }, origin.ToA(), (origin + unit * length).ToA());
        var list = nearest.Values.ToList();
        list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return [.. list];
    }

    public Collider2D[] OverlapPoint(Vector2 point, int mask)
    {
        PrepareQuery();
        var p = point.ToA();
        var box = new AABB(new AVector2(point.X - 1e-3f, point.Y - 1e-3f), new AVector2(point.X + 1e-3f, point.Y + 1e-3f));
        return Query(box, mask, fixture => fixture.TestPoint(ref p));
    }

    public Collider2D[] OverlapCircle(Vector2 centre, float radius, int mask)
    {
        PrepareQuery();
        var r = MathF.Max(radius, 1e-4f);
        var circle = new CircleShape(r, 1f);
        var at = new ATransform(centre.ToA(), 0f);
        var box = new AABB(new AVector2(centre.X - r, centre.Y - r), new AVector2(centre.X + r, centre.Y + r));
        return Query(box, mask, fixture =>
        {
            fixture.Body.GetTransform(out var bodyTransform);
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
                if (Collision.TestOverlap(circle, 0, fixture.Shape, child, ref at, ref bodyTransform))
                    return true;
            return false;
        });
    }

    private Collider2D[] Query(AABB box, int mask, Func<Fixture, bool> test)
    {
        var found = new List<Collider2D>();
        Library.QueryAABB(fixture =>
        {
            if (fixture.Tag is Collider2D collider && InMask(collider, mask) && !found.Contains(collider) && test(fixture))
                found.Add(collider);
            return true;
        }, ref box);
        return [.. found];
    }

    private static bool InMask(Collider2D collider, int mask) => (mask & (1 << collider.Layer)) != 0;
}
