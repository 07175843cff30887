namespace Pelloro;

/// <summary>The game core's own templates and assets: the goal celebration, the edit handle, and the theme pack with its backdrops and music.</summary>
public static class GameTemplates
{
    /// <summary>The board walls' one material: the stage's frame colour is set on it (and a wall's tiling, last set wins).</summary>
    public static readonly Material WallMaterial = new() { Name = "Walls", Color = new Color(116 / 255f, 82 / 255f, 49 / 255f) };

    public static void Register()
    {
        Templates.Register("GoalParty", BuildGoalParty);
        Templates.Register("EditorHandle", root => root.AddComponent<EditorHandleScript>());
        ThemeLooks.Register();
    }

    /// <summary>Every template and asset of the game, registered once per process before a scene uses them.</summary>
    public static void RegisterAll()
    {
        Register();
        PieceTemplates.Register();
        SkinTemplates.Register();
        ObstacleTemplates.Register();
        HintTemplates.Register();
    }

    private static void BuildGoalParty(SceneObject root)
    {
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.Duration = 1;
        sparks.StartLifetime = 0.9f;
        sparks.StartSpeed = 12;
        sparks.StartSize = 0.6f;
        sparks.StartColor = Palette.Gold;
        sparks.GravityModifier = 1.5f;
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.5f;
        sparks.Bursts.Add(new ParticleBurst(0, 40));
        sparks.SharedMaterial = new Material { Name = "GoalParty", Color = Palette.Gold };
        root.AddComponent<AudioSource>().Clip = GameSounds.Goal;
        root.AddComponent<GoalPartyScript>();
    }
}
