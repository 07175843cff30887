/*
 * Answers ray, swept-sphere and overlap questions against the 3D world's dynamic tree. A query
 * first brings bodies and shapes up to date through PrepareQuery, then lets the tree pick
 * candidates, filtered by layer mask, and turns shapes into the colliders that own them. Overlaps
 * share one routine that takes a bounding box and an exact test, and the sphere casts share Sweep,
 * falling back to an overlap when the distance is zero. Since PrepareQuery may rebuild shapes and
 * the overlaps share a candidate list, a query changes world state and queries must not run
 * concurrently.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics.Internal;

internal sealed partial class World3D
{
    /// <summary>
    /// Scratch list reused by Overlapping, which empties it before and after use; an exact test
    /// passed to that method must not start another overlap, as that would change the list during
    /// its loop.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = [];

    /// <summary>Queries see transforms written since the last step and colliders changed since then.</summary>
    public void PrepareQuery()
    {
        FlushRebuilds();
        foreach (var body in _bodies)
            body.BeforeStep();
        // Flushed a second time so that a rebuild queued while the bodies were visited is also
        // built before the tree is searched.
        FlushRebuilds();
    }

    /// <summary>The nearest hit; a collider that contains the start is not reported. Mesh triangles are hit from the side their normal faces.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        hit = default;
        if (!Usable(origin, direction, maxDistance, out var dir))
            return false;
        PrepareQuery();
        var jDir = dir.ToJ();
        DynamicTree.RayCastFilterPre pre = entry => Accepts(entry, mask);
        // Rejecting a result here, rather than after the cast, lets the ray go on to colliders
        // behind the one it starts in.
        DynamicTree.RayCastFilterPost post = result => Counts(result.Lambda, result.Normal);
        var found = float.IsPositiveInfinity(maxDistance)
            ? Library.DynamicTree.RayCast(origin.ToJ(), jDir, pre, post, out var entry, out var normal, out var lambda)
            : Library.DynamicTree.RayCast(origin.ToJ(), jDir, maxDistance, pre, post, out entry, out normal, out lambda);
        if (!found || entry is not IColliderShape shape)
            return false;
        // Lambda serves as the distance because dir has unit length: direction (0,0,5) becomes
        // (0,0,1), so from the origin a lambda of 3 gives the point (0,0,3) and distance 3.
        hit = new RaycastHit(shape.Owner, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Every collider the ray passes into, nearest first, one hit each.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask)
    {
        if (!Usable(origin, direction, maxDistance, out var dir))
            return [];
        PrepareQuery();
        var jDir = dir.ToJ();
        var nearest = new Dictionary<Collider, RaycastHit>();
        DynamicTree.RayCastFilterPre pre = entry => Accepts(entry, mask);
        // Returning false for each result means the tree never settles on a hit and keeps
        // searching; the hits are collected as a side effect, which is why the outputs of the cast
        // are discarded.
        DynamicTree.RayCastFilterPost post = result =>
        {
            // A collider can own several shapes, so only its smallest distance is kept: results at
            // 4 and then 2.5 leave 2.5, in either order.
            if (Counts(result.Lambda, result.Normal) && result.Entity is IColliderShape shape
                && (!nearest.TryGetValue(shape.Owner, out var known) || result.Lambda < known.Distance))
                nearest[shape.Owner] = new RaycastHit(shape.Owner, origin + dir * result.Lambda, result.Normal.ToNumerics(), result.Lambda);
            return false;
        };
        if (float.IsPositiveInfinity(maxDistance))
            Library.DynamicTree.RayCast(origin.ToJ(), jDir, pre, post, out _, out _, out _);
        else
            Library.DynamicTree.RayCast(origin.ToJ(), jDir, maxDistance, pre, post, out _, out _, out _);
        return Sorted(nearest.Values);
    }

    /// <summary>The first collider a swept sphere meets; colliders it starts in are skipped, unless the cast has no length (then it is an overlap).</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        hit = default;
        // With no length the direction is not checked, the hit carries the origin and a zero
        // normal, and the collider is whichever the overlap lists first.
        if (maxDistance == 0f)
        {
            var touching = OverlapSphere(origin, radius, mask);
            if (touching.Length == 0)
                return false;
            hit = new RaycastHit(touching[0], origin, Vector3.Zero, 0f);
            return true;
        }
        var hits = Sweep(origin, radius, direction, maxDistance, mask, includeStart: false, firstOnly: true);
        if (hits.Count == 0)
            return false;
        hit = hits[0];
        return true;
    }

    /// <summary>Every collider a swept sphere meets, nearest first; those it starts in come first with distance 0.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask)
    {
        if (maxDistance == 0f)
            return Array.ConvertAll(OverlapSphere(origin, radius, mask), c => new RaycastHit(c, origin, Vector3.Zero, 0f));
        return Sorted(Sweep(origin, radius, direction, maxDistance, mask, includeStart: true, firstOnly: false));
    }

    public Collider[] OverlapSphere(Vector3 centre, float radius, int mask)
    {
        PrepareQuery();
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 0f));
        var box = new JBoundingBox((centre - new Vector3(radius)).ToJ(), (centre + new Vector3(radius)).ToJ());
        var orientation = JQuaternion.Identity;
        var position = centre.ToJ();
        return Overlapping(box, mask, shape =>
        {
            var body = shape.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            return NarrowPhase.Overlap(in sphere, in shape, in orientation, in bodyOrientation, in position, in bodyPosition);
        });
    }

    /// <summary>
    /// Lower bound for each half extent: (1, 0, 2) is tested as (1, 0.0001, 2).
    /// </summary>
    private const float MinHalfExtent = 1e-4f;

    public Collider[] OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int mask)
    {
        PrepareQuery();
        // A flat or empty box (a tap's cut line has no length) still overlaps what lies on it; the 3D library
        // refuses a box without extent, so it gets the thinnest one the query can tell apart.
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinHalfExtent));
        var boxSupport = SupportPrimitives.CreateBox(half.ToJ());
        // The half diagonal bounds the box under any rotation, so half extents (3, 4, 0) search
        // about 5 units each way; the exact test then discards the surplus.
        var reach = half.Length();
        var bounds = new JBoundingBox((centre - new Vector3(reach)).ToJ(), (centre + new Vector3(reach)).ToJ());
        var orientation = Quaternion.Normalize(rotation).ToJ();
        var position = centre.ToJ();
        return Overlapping(bounds, mask, shape =>
        {
            var body = shape.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            return NarrowPhase.Overlap(in boxSupport, in shape, in orientation, in bodyOrientation, in position, in bodyPosition);
        });
    }

    private Collider[] Overlapping(JBoundingBox bounds, int mask, Func<RigidBodyShape, bool> overlaps)
    {
        _candidates.Clear();
        Library.DynamicTree.Query(_candidates, in bounds);
        var found = new List<Collider>();
        var seen = new HashSet<Collider>();
        foreach (var entry in _candidates)
        {
            if (!Accepts(entry, mask) || entry is not RigidBodyShape shape)
                continue;
            var owner = ((IColliderShape)entry).Owner;
            // An owner is marked only after a successful test, so a miss on one of its shapes
            // still leaves the others to be tried.
            if (!seen.Contains(owner) && overlaps(shape))
            {
                seen.Add(owner);
                found.Add(owner);
            }
        }
        _candidates.Clear();
        return [.. found];
    }

    /// <summary>
    /// Repeats the cast, excluding owners already found, until nothing more is met: three colliders
    /// take four casts, or a single cast with firstOnly.
    /// </summary>
    private List<RaycastHit> Sweep(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool includeStart, bool firstOnly)
    {
        var hits = new List<RaycastHit>();
        // Written as a negation so that a NaN radius is refused along with zero and negative ones.
        if (!Usable(origin, direction, maxDistance, out var dir) || !(radius > 0))
            return hits;
        PrepareQuery();
        var done = new HashSet<Collider>();
        var position = origin.ToJ();
        var jDir = dir.ToJ();
        // An infinite cast is cut to a finite length, so colliders beyond 1e7 units are not found.
        var limit = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        // Accepts must come first, since it proves the type that the cast to IColliderShape relies
        // on.
        DynamicTree.SweepCastFilterPre pre = entry => Accepts(entry, mask) && !done.Contains(((IColliderShape)entry).Owner);
        DynamicTree.SweepCastFilterPost post = result => includeStart || result.Lambda > 0f;
        while (Library.DynamicTree.SweepCastSphere(radius, in position, in jDir, limit, pre, post,
                   out var entry, out _, out var pointB, out var normal, out var lambda))
        {
            var owner = ((IColliderShape)entry!).Owner;
            done.Add(owner);
            var n = normal.ToNumerics();
            // Turns the normal to face against the motion: moving along (0,1,0), a normal of
            // (0,1,0) is returned as (0,-1,0).
            if (Vector3.Dot(n, dir) > 0)
                n = -n;
            hits.Add(new RaycastHit(owner, pointB.ToNumerics(), n, lambda));
            if (firstOnly)
                break;
        }
        return hits;
    }

    /// <summary>
    /// Each layer is one bit of the mask: layer 3 tests bit value 8, so mask 12 accepts it and mask
    /// 4 does not.
    /// </summary>
    private static bool Accepts(IDynamicTreeProxy entry, int mask) =>
        entry is IColliderShape shape && (mask & (1 << shape.Owner.Layer)) != 0;

    /// <summary>The library reports a ray that starts inside a convex shape at distance 0 with no normal: not a hit here.</summary>
    private static bool Counts(float lambda, JVector normal) => lambda > 0f || normal.LengthSquared() > 0f;

    private static bool Usable(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = GameMath.Normalized(direction);
        // The comparison also refuses a NaN distance, while positive infinity passes and is
        // handled by the callers.
        return unit != Vector3.Zero && float.IsFinite(origin.X) && float.IsFinite(origin.Y) && float.IsFinite(origin.Z) && maxDistance >= 0f;
    }

    private static RaycastHit[] Sorted(IEnumerable<RaycastHit> hits)
    {
        var list = hits.ToList();
        // The sort is not stable, so hits at equal distance come in no promised order.
        list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return [.. list];
    }
}
