using System.Numerics;

namespace Pelloro;

public static partial class ObstacleTemplates
{
    /// <summary>A wooden box: its bevelled mesh and mesh collider come from <see cref="BoxMeshScript.Setup"/> at the record's size.</summary>
    private static void WoodBox(SceneObject root, SeasonLook look)
    {
        Sliceable(root, UnitBoxMesh.Shared, look.Wood(), mass: 1);
        root.AddComponent<BoxMeshScript>();
    }

    /// <summary>A wooden board, 1 long (stretched to its length) and 1 thick.</summary>
    private static void WoodBoard(SceneObject root, SeasonLook look) => Sliceable(root, BoardMesh, look.Wood(), mass: 2);

    /// <summary>A log standing along its local y; its capped cylinder comes from <see cref="TreeLogMeshScript.Setup"/>.</summary>
    private static void TreeLog(SceneObject root, SeasonLook look)
    {
        Sliceable(root, Primitives.Cylinder, look.Wood(), mass: 1);
        root.AddComponent<TreeLogMeshScript>();
    }

    /// <summary>A wooden ball of diameter 1 (scaled to twice its radius).</summary>
    private static void WoodBall(SceneObject root, SeasonLook look) => Sliceable(root, SphereMesh.Shared, look.Wood(), mass: 1);

    /// <summary>
    /// Wood that a cut slices: its mesh is also its (convex) collider, which the slicer cuts with it, and
    /// <see cref="SlicableObject"/> does the cutting.
    /// </summary>
    private static void Sliceable(SceneObject root, Mesh mesh, Material wood, float mass)
    {
        Surface(root, "wood");
        Draw(root, mesh, wood);
        MeshCollider(root, mesh, convex: true);
        PlaneBody(root, mass);
        Script<ObstacleScript>(root);
        root.AddComponent<SlicableObject>();
    }
}
