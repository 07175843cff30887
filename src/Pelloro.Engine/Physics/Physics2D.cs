using System.Numerics;

namespace Pelloro.Engine.Physics;

/// <summary>The 2D world of the current host: ray and overlap queries with layer masks, gravity, the layer collision matrix.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    public static Vector2 Gravity
    {
        get => PhysicsScene.Current.World2D.Gravity;
        set => PhysicsScene.Current.World2D.Gravity = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsScene.Current.Layers2D.SetIgnore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !PhysicsScene.Current.Layers2D.Collide(layer1, layer2);

    /// <summary>
    /// The nearest collider along the ray (triggers included); a collider that contains the start is not
    /// reported. A ray without direction is a point test at its origin.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsScene.Current.World2D.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsScene.Current.World2D.RaycastAll(origin, direction, distance, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var found = PhysicsScene.Current.World2D.OverlapPoint(point, layerMask);
        return found.Length > 0 ? found[0] : null;
    }

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var found = PhysicsScene.Current.World2D.OverlapCircle(point, radius, layerMask);
        return found.Length > 0 ? found[0] : null;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers) =>
        PhysicsScene.Current.World2D.OverlapCircle(point, radius, layerMask);
}
