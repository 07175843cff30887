using System.Numerics;

namespace Pelloro;

public static partial class ObstacleTemplates
{
    /// <summary>A stone block (ice in the food set); bevelled by <see cref="BoxMeshScript.Setup"/> at the record's size.</summary>
    private static void StoneBox(SceneObject root, SeasonLook look) => Block(root, look.Stone(), "stone");

    /// <summary>A steel block; bevelled by <see cref="BoxMeshScript.Setup"/> at the record's size.</summary>
    private static void MetalBox(SceneObject root, SeasonLook look) => Block(root, look.Metal(), "metal");

    private static void StoneBall(SceneObject root, SeasonLook look) => SolidBall(root, look.Stone(), "stone");

    private static void MetalBall(SceneObject root, SeasonLook look) => SolidBall(root, look.Metal(), "metal");

    /// <summary>A steel board, 1 long (stretched to its length) and 1 thick; a cut only strikes sparks from it.</summary>
    private static void MetalBoard(SceneObject root, SeasonLook look)
    {
        Surface(root, "metal");
        Draw(root, BoardMesh, look.MetalPlate());
        BoxCollider(root, new Vector3(1, 1, BoardDepth));
        PlaneBody(root, 5);
        Script<ObstacleScript>(root);
    }

    /// <summary>A small ball that is a level object; <see cref="MiniBallScript.Setup"/> dresses it in its record's skin and colour.</summary>
    private static void MiniBall(SceneObject root)
    {
        Surface(root, "ball", Layers.Ball);
        Draw(root, SphereMesh.Shared, new Material(name: "mini ball") { Color = Palette.Balls[0] });
        SphereCollider(root, 0.5f);
        PlaneBody(root, 0.5f);
        Script<ObstacleScript>(root);
        root.AddComponent<MiniBallScript>();
    }

    private static void Block(SceneObject root, Material material, string tag)
    {
        Surface(root, tag);
        Draw(root, UnitBoxMesh.Shared, material);
        MeshCollider(root, UnitBoxMesh.Shared, convex: true);
        PlaneBody(root, 1);
        Script<ObstacleScript>(root);
        root.AddComponent<BoxMeshScript>();
    }

    private static void SolidBall(SceneObject root, Material material, string tag)
    {
        Surface(root, tag);
        Draw(root, SphereMesh.Shared, material);
        SphereCollider(root, 0.5f);
        PlaneBody(root, 1);
        Script<ObstacleScript>(root);
    }
}
