using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// Decides which shape pairs of the 3D world meet: layers and the collision matrix, joined bodies;
/// triggers are recorded and never pushed; surfaces set per pair. Pairs with a mesh triangle first go
/// through the library's own filter for mesh edges.
/// The world steps on the main thread only, so these calls never overlap.
/// </summary>
internal sealed class PairFilter3D(World3D world, INarrowPhaseFilter? meshEdges) : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly HashSet<(ulong, ulong)> _ignored = [];
    private readonly Dictionary<(ulong, ulong), int> _ignoreCounts = [];
    private int _shapeRuleUsers;

    /// <summary>The library's own filter for mesh edges, all a step needs while no collider is a trigger or has a surface.</summary>
    public INarrowPhaseFilter? MeshEdges => meshEdges;

    /// <summary>
    /// False while no collider of the world is a trigger or has a surface: every contact the library finds then
    /// stands as it is, and the library's own filter is enough (a call per contact per step saved).
    /// </summary>
    public bool FiltersShapes => _shapeRuleUsers > 0;

    /// <summary>Counts a collider of this world that turned into (or stopped being) a trigger or one with a surface.</summary>
    public void CountShapeRuleUser(bool uses) => _shapeRuleUsers += uses ? 1 : -1;

    /// <summary>Pairs of bodies joined by a joint that does not let them collide.</summary>
    public void Ignore(RigidBody a, RigidBody b, bool ignore)
    {
        var key = Key(a, b);
        _ignoreCounts.TryGetValue(key, out var count);
        count += ignore ? 1 : -1;
        if (count > 0)
        {
            _ignoreCounts[key] = count;
            _ignored.Add(key);
        }
        else
        {
            _ignoreCounts.Remove(key);
            _ignored.Remove(key);
        }
    }

    /// <summary>False while every layer meets every layer and no joint keeps its bodies apart: the pair test can be skipped.</summary>
    public bool FiltersPairs => !world.Layers.AllCollide || _ignored.Count > 0;

    public bool Filter(IDynamicTreeProxy entryA, IDynamicTreeProxy entryB)
    {
        if (entryA is not IColliderShape a || entryB is not IColliderShape b)
            return false;
        if (!world.Layers.Collide(a.Owner.Layer, b.Owner.Layer))
            return false;
        var bodyA = ((RigidBodyShape)entryA).RigidBody;
        var bodyB = ((RigidBodyShape)entryB).RigidBody;
        if (_ignored.Count > 0 && _ignored.Contains(Key(bodyA, bodyB)))
            return false;
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if ((shapeA is ColliderTriangle || shapeB is ColliderTriangle) && meshEdges is not null
            && !meshEdges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            return false;
        var a = ((IColliderShape)shapeA).Owner;
        var b = ((IColliderShape)shapeB).Owner;
        if (a.IsTrigger || b.IsTrigger)
        {
            world.Triggers.Seen(a, b);
            return false;
        }
        if (a.Material is not null || b.Material is not null)
            SetSurface(shapeA, shapeB, a.SurfaceOrDefault, b.SurfaceOrDefault);
        return true;
    }

    private void SetSurface(RigidBodyShape shapeA, RigidBodyShape shapeB, PhysicMaterial a, PhysicMaterial b)
    {
        var (low, high) = shapeA.ShapeId < shapeB.ShapeId ? (shapeA, shapeB) : (shapeB, shapeA);
        world.Library.GetOrCreateArbiter(low.ShapeId, high.ShapeId, low.RigidBody, high.RigidBody, out var arbiter);
        ref var data = ref arbiter.Handle.Data;
        data.Friction = PhysicMaterial.CombinedFriction(a, b);
        data.Restitution = PhysicMaterial.CombinedBounciness(a, b);
    }

    private static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
