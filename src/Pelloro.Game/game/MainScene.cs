namespace Pelloro;

/// <summary>
/// The game's scene: the camera rig, the light and backdrop, the three level parents, the game manager with its
/// helpers, the views and the level editor's resting objects. The level itself is built by the game manager.
/// </summary>
public static class MainScene
{
    public const string SceneName = "Main";

    /// <summary>Builds the scene in the current host; with <paramref name="levelId"/> that level opens as a deep link does.</summary>
    public static void Build(int? levelId = null)
    {
        GameTemplates.RegisterAll();
    }
}
