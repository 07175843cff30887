namespace Pelloro;

public static partial class ObstacleTemplates
{
    /// <summary>A rope from the record's point to its end point; it builds its bones and mesh when the level starts.</summary>
    private static void Rope(SceneObject root)
    {
        Surface(root, "Rope");
        Script<ObstacleScript>(root);
        root.AddComponent<RopeScript>();
    }

    /// <summary>A chain from the record's point to its end point; it builds its links when the level starts.</summary>
    private static void Chain(SceneObject root)
    {
        Surface(root, "Chain");
        Script<ObstacleScript>(root);
        root.AddComponent<ChainScript>();
    }
}
