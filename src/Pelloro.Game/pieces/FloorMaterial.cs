namespace Pelloro;

/// <summary>The surface class of a collider tag, for the miner skin's footsteps and bounces.</summary>
public sealed class FloorMaterial
{
    public MaterialType materialType;

    public FloorMaterial(string tag)
    {
        materialType = tag switch
        {
            "soil" => MaterialType.soil,
            "rock" or "wall" or "stone" => MaterialType.stone,
            "wood" => MaterialType.wood,
            "metal" => MaterialType.metal,
            "miner" => MaterialType.miner,
            _ => MaterialType.other,
        };
    }
}
