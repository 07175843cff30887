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

    // One ray at a time on the main thread: the ray's nearest hit per collider, its filter and the sorted hits
    // are kept between rays, so that the rays objects cast every step make no garbage.
    private readonly Dictionary<Collider2D, RaycastHit2D> _rayNearest = [];
    /// <summary>
    /// CastRay returns this very list, so a caller must copy what it needs before the next ray
    /// clears it.
    /// </summary>
    private readonly List<RaycastHit2D> _rayHits = [];
    private RayCastReportFixtureDelegate? _rayReport;
    private int _rayMask;
    private float _rayLength;

    private static readonly Comparison<RaycastHit2D> NearerFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        if (GameMath.Normalized(direction) == Vector2.Zero)
        {
            // Without a direction the ray becomes a point overlap at the origin, whose hits have
            // distance 0.
            var all = RaycastAll(origin, direction, distance, mask);
            return all.Length > 0 ? all[0] : default;
        }
        var hits = CastRay(origin, direction, distance, mask);
        if (hits.Count == 0)
            return default;
        // The nearest alone needs no sort; hits at one distance keep the order the full sort gives them.
        var nearest = 0;
        var tied = false;
        for (var i = 1; i < hits.Count; i++)
        {
            var order = hits[i].Distance.CompareTo(hits[nearest].Distance);
            // A nearer hit drops ties found so far: distances 3, 3, 1 end with index 2 and no tie,
            // while 5, 2, 2 end tied.
            if (order < 0)
                (nearest, tied) = (i, false);
            else if (order == 0)
                tied = true;
        }
        if (tied)
        {
            // List.Sort is unstable, so only running the same sort as RaycastAll picks the same
            // hit among equals.
            hits.Sort(NearerFirst);
            nearest = 0;
        }
        var hit = hits[nearest];
        hits.Clear();
        return hit;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        // Written as a negated comparison so that NaN is refused along with negative lengths.
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(distance >= 0))
            return [];
        if (GameMath.Normalized(direction) == Vector2.Zero)
            return Array.ConvertAll(OverlapPoint(origin, mask), c => new RaycastHit2D(c, origin, Vector2.Zero, 0f, 0f));
        var hits = CastRay(origin, direction, distance, mask);
        hits.Sort(NearerFirst);
        RaycastHit2D[] found = [.. hits];
        hits.Clear();
        return found;
    }

    /// <summary>The nearest hit of every collider along a ray with a direction, in the order the library met them.</summary>
    private List<RaycastHit2D> CastRay(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        _rayHits.Clear();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(distance >= 0))
            return _rayHits;
        var unit = GameMath.Normalized(direction);
        PrepareQuery();
        // The library needs a finite end point; only an infinite distance is replaced, a finite
        // one is used as given.
        var length = float.IsPositiveInfinity(distance) ? EndlessRay : distance;
        if (length <= 0f)
            return _rayHits;
        _rayMask = mask;
        _rayLength = length;
        _rayNearest.Clear();
        Library.RayCast(_rayReport ??= ReportRayHit, origin.ToA(), (origin + unit * length).ToA());
        foreach (var hit in _rayNearest.Values)
            _rayHits.Add(hit);
        _rayNearest.Clear();
        return _rayHits;
    }

    private float ReportRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D collider || !InMask(collider, _rayMask))
            return -1f;
        // The direction has unit length, so the fraction scales to a world distance: 0.25 of a ray
        // of 8 is 2.
        var d = fraction * _rayLength;
        if (!_rayNearest.TryGetValue(collider, out var known) || d < known.Distance)
            _rayNearest[collider] = new RaycastHit2D(collider, point.ToNumerics(), normal.ToNumerics(), d, fraction);
        // Returning 1 leaves the ray at full length so farther colliders are still reported; -1
        // above skips the fixture.
        return 1f;
    }

    public Collider2D[] OverlapPoint(Vector2 point, int mask)
    {
        PrepareQuery();
        var p = point.ToA();
        // The small box only finds candidates; TestPoint decides.
        var box = new AABB(new AVector2(point.X - 1e-3f, point.Y - 1e-3f), new AVector2(point.X + 1e-3f, point.Y + 1e-3f));
        return Query(box, mask, fixture => fixture.TestPoint(ref p));
    }

    public Collider2D[] OverlapCircle(Vector2 centre, float radius, int mask)
    {
        PrepareQuery();
        // A zero or negative radius is raised to a tiny circle.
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
            // A collider already found skips the exact test, but one failed fixture leaves its
            // others to be tried.
            if (fixture.Tag is Collider2D collider && InMask(collider, mask) && !found.Contains(collider) && test(fixture))
                found.Add(collider);
            return true;
        }, ref box);
        return [.. found];
    }

    /// <summary>
    /// Layer 3 tests bit 8, so mask 12 accepts layers 2 and 3; int shifts wrap at 32, so layers
    /// must stay within 0 to 31.
    /// </summary>
    private static bool InMask(Collider2D collider, int mask) => (mask & (1 << collider.Layer)) != 0;
}
