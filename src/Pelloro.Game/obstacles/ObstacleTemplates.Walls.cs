using System.Numerics;

namespace Pelloro;

public static partial class ObstacleTemplates
{
    /// <summary>
    /// A fixed wall: 1 long (the build stretches it to its length) and 1 thick, its blocks tiled along it. Its outline
    /// in the 2D world is what doors, air and debris meet.
    /// </summary>
    private static void Wall(SceneObject root, SeasonLook look)
    {
        Surface(root, "wall");
        Draw(root, BoardMesh, look.Wall());
        BoxCollider(root, new Vector3(1, 1, BoardDepth));
        root.AddComponent<BoxCollider2D>().Size = Vector2.One;
        Script<ObstacleScript>(root);
    }

    /// <summary>A curved wall; its mesh and mesh collider come from <see cref="ArcWallScript.Setup"/>.</summary>
    private static void ArcWall(SceneObject root, SeasonLook look)
    {
        Surface(root, "arc");
        root.AddComponent<MeshFilter>();
        root.AddComponent<MeshRenderer>().SharedMaterial = look.WallColor();
        root.AddComponent<MeshCollider>();
        Script<ObstacleScript>(root);
        root.AddComponent<ArcWallScript>();
    }

    /// <summary>A spiral ramp that balls ride round and down (the ball does the riding when it touches it).</summary>
    private static void Helix(SceneObject root, SeasonLook look)
    {
        Surface(root, "Helix");
        Draw(root, HelixMesh.Shared, look.Metal());
        MeshCollider(root, HelixMesh.Shared, convex: false);
        Script<ObstacleScript>(root);
    }

    /// <summary>A golden star in front of the board; it touches nothing.</summary>
    private static void Star(SceneObject root, SeasonLook look)
    {
        Surface(root, "Untagged", Layers.Default);
        Shape(root, "Star", StarMesh.Shared, look.Gold(), Vector3.Zero, new Vector3(3, 3, 3));
        Script<ObstacleScript>(root);
    }

    /// <summary>The template the China build makes a <see cref="ObstacleType.Logo_pel"/> record from.</summary>
    public const string LogoChinaTemplate = "Logo_china";

    /// <summary>The logo's words, as the main menu writes them over their bodies.</summary>
    public const string LogoPelWord = "PEL", LogoOroWord = "LORO", LogoChinaWord = "PELLORO";

    private const float LogoCell = 0.8f, LogoLetterGap = 1.2f;

    /// <summary>How wide the body of a logo word is on the board.</summary>
    public static float LogoWidth(string word) => word.Length * Glyphs.Columns * LogoCell + (word.Length - 1) * LogoLetterGap;

    /// <summary>How tall the body of a logo word is on the board.</summary>
    public const float LogoHeight = Glyphs.Rows * LogoCell;

    /// <summary>A word of the menu's logo in block letters of wood, one falling body that carries the menu's word.</summary>
    private static void Logo<TScript>(SceneObject root, SeasonLook look, string word) where TScript : ObstacleScript, new()
    {
        const float cell = LogoCell, gap = LogoLetterGap;
        Surface(root, "wood");
        PlaneBody(root, 3);
        var wood = look.Wood();
        float width = LogoWidth(word);
        for (int l = 0; l < word.Length; l++)
        {
            float left = -width / 2 + l * (Glyphs.Columns * cell + gap);
            var letter = Child(root, word[l].ToString(), new Vector3(left + Glyphs.Columns * cell / 2, 0, 0), Vector3.One);
            BoxCollider(letter, new Vector3(Glyphs.Columns * cell, Glyphs.Rows * cell, BoardDepth));
            for (int row = 0; row < Glyphs.Rows; row++)
                for (int column = 0; column < Glyphs.Columns; column++)
                    if (Glyphs.Ink(word[l], column, row))
                        Shape(letter, "Block", UnitBoxMesh.Shared, wood,
                            new Vector3((column - (Glyphs.Columns - 1) / 2f) * cell, ((Glyphs.Rows - 1) / 2f - row) * cell, 0),
                            new Vector3(cell, cell, BoardDepth / 2));
        }
        Script<TScript>(root);
    }
}
