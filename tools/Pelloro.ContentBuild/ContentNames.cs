namespace Pelloro.ContentBuild;

/// <summary>
/// The numbers a level record may use for its kinds, colours and skins, in number order, as the game names them.
/// The tool stands apart from the game, so it keeps its own copy; a test holds the two to the same names.
/// </summary>
public static class ContentNames
{
    public static readonly string[] ObstacleKinds =
    [
        "Wall", "WoodBox", "MetalBall", "WoodBoard", "Trapdoor", "Peg", "CutHole", "Bomb", "Star", "HeavyButton",
        "Logo_pel", "Logo_oro", "SeeSaw", "Turbine", "Bumper", "Cross", "StoneBox", "ArcWall", "PowerUp", "Coin",
        "Cog", "Balloon", "Chain", "Rope", "TreeLog", "MetalBox", "StoneBall", "WoodBall", "Glue", "FireBall",
        "BigPack", "MetalBoard", "MiniBall", "Shredder", "Glass", "Helix", "FlowerPot", "FireBoard",
    ];

    /// <summary>The main menu's logo words: records of the menu scene, never objects of a level; the record limits' own rule.</summary>
    public static readonly string[] MenuOnlyKinds = [.. LevelRecordLimits.MenuOnlyKinds.Select(kind => kind.ToString())];

    public static readonly string[] BallColors = ["Green", "Yellow", "Blue"];

    public static readonly string[] Skins =
    [
        "Ball", "Cat", "Fox", "GrumpyCat", "BallFace", "Panda", "Pig", "Penguin", "Sheep", "Baseball", "Basketball",
        "Beachball", "Bowlingball", "Football", "Golfball", "Poolball", "Soccerball", "Tennisball", "Orange",
        "Blueberry", "Lemon", "Melon", "Apple", "Peach", "Pear", "Strawberry", "Tomato", "Pumpkin", "LumberJack",
        "IceCream", "FireBall", "WaterBall", "MeatBall", "CoinBall", "EggBall", "HairBall", "HairFaceBall", "BlobBall",
        "MinerBall",
    ];

    public static int Kind(string name) => Array.IndexOf(ObstacleKinds, name);
}
