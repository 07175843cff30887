using System.Numerics;

namespace Pelloro.Engine.Physics;

/// <summary>
/// The 3D world of the current host: queries with layer masks (triggers included), gravity, the layer
/// collision matrix and the switch for automatic stepping.
/// </summary>
public static class Physics
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>While off, the 3D world neither moves nor reports contacts; physics-step handlers and the 2D world go on.</summary>
    public static bool AutoSimulation
    {
        get => PhysicsScene.Current.AutoSimulation;
        set => PhysicsScene.Current.AutoSimulation = value;
    }

    public static Vector3 Gravity
    {
        get => PhysicsScene.Current.World3D.Gravity;
        set => PhysicsScene.Current.World3D.Gravity = value;
    }

    /// <summary>
    /// Rounds of the 3D world's constraint solver per physics step. A chain of light links carrying a load
    /// many times as heavy needs many to hang still; contacts and joints settle closer with more.
    /// </summary>
    public static int SolverIterations
    {
        get => PhysicsScene.Current.World3D.Library.SolverIterations.solver;
        set
        {
            var library = PhysicsScene.Current.World3D.Library;
            if (value < 1)
            {
                Log.Error($"Physics.SolverIterations {value}: at least 1 round per step; kept at {library.SolverIterations.solver}");
                return;
            }
            library.SolverIterations = (value, library.SolverIterations.relaxation);
        }
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsScene.Current.Layers3D.SetIgnore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !PhysicsScene.Current.Layers3D.Collide(layer1, layer2);

    /// <summary>The nearest collider along the ray; one that contains the ray's start is not reported.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsScene.Current.World3D.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsScene.Current.World3D.RaycastAll(origin, direction, maxDistance, layerMask);

    /// <summary>The first collider a sphere meets moving along the direction; a cast of length zero is an overlap test.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsScene.Current.World3D.SphereCast(origin, radius, direction, maxDistance, layerMask, out hit);

    /// <summary>Every collider a moving sphere meets, nearest first; those it starts in come first at distance 0.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsScene.Current.World3D.SphereCastAll(origin, radius, direction, maxDistance, layerMask);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        PhysicsScene.Current.World3D.OverlapSphere(position, radius, layerMask);

    /// <summary>Colliders overlapping a box of the given half sizes, turned by <paramref name="orientation"/>.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers) =>
        PhysicsScene.Current.World3D.OverlapBox(center, halfExtents, orientation, layerMask);

    /// <summary>
    /// A press of the pointer along <paramref name="ray"/>: the nearest collider hit gets its pointer-down
    /// handlers called (on its object and its body's object). True when a collider was hit.
    /// </summary>
    public static bool PressPointer(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!Raycast(ray, out var hit, maxDistance, layerMask))
            return false;
        HandlerDispatch.PointerDown(hit);
        return true;
    }
}
