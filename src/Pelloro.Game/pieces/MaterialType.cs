namespace Pelloro;

/// <summary>The surface under a ball, as the miner skin's sounds tell surfaces apart.</summary>
public enum MaterialType
{
    other = 0,
    soil = 1,
    stone = 2,
    wood = 3,
    metal = 4,
    miner = 5,
}
