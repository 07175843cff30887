namespace Pelloro;

/// <summary>The game core's own templates and assets: the goal celebration, the edit handle, the theme pack and its backdrops.</summary>
public static class GameTemplates
{
    /// <summary>The stage looks: a sky, a dusk and a forest backdrop, each with its frame, light and cut colours.</summary>
    internal static readonly (string title, string path, Color top, Color bottom, Color frame, Color light, Color cut)[] Looks =
    [
        ("Sky", "Sky", new Color(0.36f, 0.62f, 0.92f), new Color(0.78f, 0.9f, 1f), new Color(0.45f, 0.32f, 0.19f), new Color(1f, 0.98f, 0.89f), Color.White),
        ("Dusk", "Dusk", new Color(0.42f, 0.36f, 0.75f), new Color(0.98f, 0.66f, 0.5f), new Color(0.35f, 0.25f, 0.35f), new Color(1f, 0.9f, 0.85f), new Color(1f, 1f, 0.7f)),
        ("Forest", "Forest", new Color(0.36f, 0.66f, 0.45f), new Color(0.8f, 0.93f, 0.75f), new Color(0.3f, 0.4f, 0.2f), new Color(0.95f, 1f, 0.9f), Color.White),
    ];

    /// <summary>The board walls' one material: the stage's frame colour is set on it (and a wall's tiling, last set wins).</summary>
    public static readonly Material WallMaterial = new() { Name = "Walls", Color = new Color(116 / 255f, 82 / 255f, 49 / 255f) };

    public static void Register()
    {
        Templates.Register("GoalParty", BuildGoalParty);
        Templates.Register("EditorHandle", root => root.AddComponent<EditorHandleScript>());
        var pack = new ThemePack { title = "Pelloro" };
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            pack.themeList.Add(new Theme
            {
                title = look.title,
                index = i,
                path = look.path,
                backgroundColor1 = look.top,
                backgroundColor2 = look.bottom,
                frameColor = look.frame,
                lightColor = look.light,
                cutColor = look.cut,
            });
            // One asset per path: the backdrop's material, which carries its picture.
            if (!Assets.Exists("BG/" + look.path))
                Assets.Register("BG/" + look.path, new Material { Name = "BG/" + look.path, MainTexture = Gradient(look.path, look.top, look.bottom) });
        }
        Assets.Register("ThemePack", pack);
    }

    /// <summary>Every template and asset of the game, registered once per process before a scene uses them.</summary>
    public static void RegisterAll()
    {
        Register();
        PieceTemplates.Register();
        ObstacleTemplates.Register();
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

    private static Texture2D Gradient(string name, Color top, Color bottom)
    {
        var texture = new Texture2D(4, 64, "BG/" + name);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 4; x++)
                texture.SetPixel(x, y, Color.Lerp(bottom, top, y / 63f));
        texture.Apply();
        return texture;
    }
}
