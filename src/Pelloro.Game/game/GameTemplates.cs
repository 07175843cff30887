namespace Pelloro;

/// <summary>The game core's own templates and assets: the goal celebration, the theme pack and its backgrounds.</summary>
public static class GameTemplates
{
    public static void Register()
    {
    }

    /// <summary>Every template and asset of the game, registered once per process before a scene uses them.</summary>
    public static void RegisterAll()
    {
        Register();
        PieceTemplates.Register();
        ObstacleTemplates.Register();
    }
}
