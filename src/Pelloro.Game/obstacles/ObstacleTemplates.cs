namespace Pelloro;

/// <summary>
/// The object templates of every obstacle kind in the three seasons, by resource path "Obstacles/<Kind>",
/// "Cartoon/<Kind>" and "Food/<Kind>", and the splinter bursts "WoodSplinter", "MetalSplinter" and "RopeSplinter".
/// </summary>
public static class ObstacleTemplates
{
    public static void Register()
    {
    }
}
