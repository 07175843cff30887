namespace Pelloro;

/// <summary>
/// The materials of one season's obstacle set. The seasons share every shape and differ here: the classic set
/// has slate walls, plain wood, grey stone and steel; the cartoon set bright blue walls, orange wood, lilac
/// stone and pale blue metal; the food set chocolate walls, biscuit wood, ice in place of stone and warm tin. Each call makes a new material, so a template that sets its tiling on its shared material
/// touches only its own objects; the pictures are made once per process, when a template first needs them.
/// </summary>
internal sealed class SeasonLook
{
    private const int SeeThroughQueue = 3000;

    private static readonly Dictionary<Season, SeasonLook> Looks = [];

    private readonly Color _wallTint;
    private readonly Color _woodTint;
    private readonly Color _stoneTint;
    private readonly Color _metalTint;
    private readonly Color _rubber;
    private readonly Func<Texture2D> _paintWall;
    private Texture2D? _wallTexture;

    // Pictures that every season shares; only the walls are painted per season.
    private static Texture2D? _iceTexture;
    private static Texture2D? _flameTexture;
    private static Texture2D? _plateTexture;
    private static readonly Dictionary<(char, Color), Texture2D> LetterTextures = [];

    private SeasonLook(Season season)
    {
        Season = season;
        switch (season)
        {
            case Season.Cartoon:
                _wallTint = new Color(0.32f, 0.42f, 0.95f);
                _woodTint = new Color(1f, 0.78f, 0.5f);
                _stoneTint = new Color(0.9f, 0.82f, 1f);
                _metalTint = new Color(0.8f, 0.92f, 1f);
                _rubber = new Color(1f, 0.3f, 0.6f);
                _paintWall = () => WallTexture.Build("cartoon wall", 8, 3, 0.2f, 11);
                break;
            case Season.Food:
                _wallTint = new Color(0.45f, 0.26f, 0.13f);
                _woodTint = new Color(1f, 0.9f, 0.68f);
                _stoneTint = Color.White;
                _metalTint = new Color(1f, 0.95f, 0.85f);
                _rubber = new Color(0.95f, 0.25f, 0.3f);
                _paintWall = () => WallTexture.Build("chocolate wall", 16, 2, 0.1f, 12);
                break;
            default:
                _wallTint = new Color(0.5f, 0.55f, 0.65f);
                _woodTint = Color.White;
                _stoneTint = Color.White;
                _metalTint = new Color(0.82f, 0.9f, 1f);
                _rubber = new Color(0.9f, 0.16f, 0.12f);
                _paintWall = () => WallTexture.Build("stone wall", 10, 2, 0.8f, 10);
                break;
        }
    }

    public Season Season { get; }

    /// <summary>The food set's stone is ice.</summary>
    public bool StoneIsIce => Season == Season.Food;

    public static SeasonLook For(Season season)
    {
        if (!Looks.TryGetValue(season, out var look))
            Looks[season] = look = new SeasonLook(season);
        return look;
    }

    public Material Wall() => Textured("wall", _wallTexture ??= _paintWall(), _wallTint, 0.2f);

    /// <summary>The wall's colour without its blocks, for walls whose mesh has no texture coordinates.</summary>
    public Material WallColor() => Plain("wall", _wallTint * 0.8f, 0.2f);

    public Material Wood() => Textured("wood", GameTextures.Wood, _woodTint, 0.3f);

    public Material Stone() => StoneIsIce
        ? SeeThrough(Textured("ice", _iceTexture ??= IceTexture.Build("ice", 21), new Color(1, 1, 1, 0.82f), 0.95f))
        : Textured("stone", GameTextures.Stone, _stoneTint, 0.15f);

    public Material Metal() => Textured("metal", GameTextures.Metal, _metalTint, 0.9f);

    /// <summary>Riveted steel plate for boards and arms, whose tiling spans 40 units.</summary>
    public Material MetalPlate() => Textured("steel plate", _plateTexture ??= PlateTexture.Build("steel plate", 41), _metalTint, 0.9f);

    /// <summary>Dark steel for pins, axles and fittings.</summary>
    public Material Fitting() => Plain("fitting", new Color(0.22f, 0.24f, 0.28f), 0.8f);

    public Material Soil() => Textured("soil", GameTextures.Soil, Color.White, 0.05f);

    /// <summary>The springy pad of a bumper and other soft, bouncy parts.</summary>
    public Material Rubber() => Plain("rubber", _rubber, 0.5f);

    public Material Gold() => Glowing(Plain("gold", Palette.Gold, 0.95f), Palette.Gold * 0.25f);

    public Material Plastic(Color color) => Plain("plastic", color, 0.7f);

    public Material Bomb() => Plain("bomb", Palette.Bomb, 0.9f);

    /// <summary>The part of the bomb that lights up while it blinks (dark until then).</summary>
    public Material BombGlow() => Glowing(Plain("bomb glow", new Color(0.3f, 0.05f, 0.05f), 0.5f), Color.Black);

    public Material Fuse() => Plain("fuse", Palette.Rope, 0.1f);

    public Material Spark() => Glowing(Plain("spark", new Color(1f, 0.85f, 0.3f), 0), new Color(1f, 0.6f, 0.1f));

    public Material Balloon(Color color) => SeeThrough(Plain("balloon", new Color(color.r, color.g, color.b, 0.88f), 0.95f));

    /// <summary>Glowing embers in their own colours.</summary>
    public Material Fire() => Glowing(Textured("fire", _flameTexture ??= FlameTexture.Build("fire", 31), Color.White, 0.3f), new Color(0.55f, 0.18f, 0.02f));

    /// <summary>The pulsing glow over fire (its "_Color" is driven between 80 % and 100 % white).</summary>
    public Material FireGlow() => Glowing(SeeThrough(Plain("fire glow", new Color(1f, 0.6f, 0.2f, 0.5f), 0)), new Color(1f, 0.45f, 0.05f));

    public Material Water() => SeeThrough(Plain("water", new Color(0.2f, 0.55f, 1f, 0.6f), 0.95f));

    public Material Glass() => SeeThrough(Plain("glass", new Color(0.62f, 0.84f, 1f, 0.45f), 1f));

    public Material Glue() => SeeThrough(Plain("glue", new Color(1f, 0.9f, 0.25f, 0.75f), 0.9f));

    /// <summary>A power-up's face: its letter on a ground of the power's colour.</summary>
    public static Material Letter(char letter, Color ground)
    {
        if (!LetterTextures.TryGetValue((letter, ground), out var picture))
            LetterTextures[(letter, ground)] = picture = LetterTexture.Build(letter, ground);
        return Textured("letter " + letter, picture, Color.White, 0.6f);
    }

    private static Material Textured(string name, Texture2D texture, Color tint, float gloss)
    {
        var material = Plain(name, tint, gloss);
        material.MainTexture = texture;
        return material;
    }

    private static Material Plain(string name, Color color, float gloss)
    {
        var material = new Material(name: name) { Color = color };
        material.SetFloat(Material.GlossinessProperty, gloss);
        return material;
    }

    private static Material Glowing(Material material, Color emission)
    {
        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, emission);
        return material;
    }

    private static Material SeeThrough(Material material)
    {
        material.RenderQueue = SeeThroughQueue;
        return material;
    }
}
