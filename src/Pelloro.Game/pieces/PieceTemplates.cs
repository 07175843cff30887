namespace Pelloro;

/// <summary>
/// The object templates of the level pieces, by resource path: "Balls/Ball" (every skin falls back to it until
/// the skins land), "Baskets/Basket" and "CutTools/none|line|blade|chainSaw".
/// </summary>
public static class PieceTemplates
{
    public static void Register()
    {
    }
}
