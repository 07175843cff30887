namespace Pelloro;

/// <summary>
/// The measures of the level build that the record limits weigh a record by: how many pieces a pack and how many
/// bones a rope or chain make, and how far the colliders that water drops cost more in reach. The build reads them
/// here too, so a limit always counts what the build makes; the content build compiles this file with the limits,
/// without the game's objects.
/// </summary>
public static class BuildMeasures
{
    /// <summary>Distance between a big pack's pieces, in every direction.</summary>
    public const float PackSpacing = 1.5f;

    /// <summary>Depth layers of a big pack, one <see cref="PackSpacing"/> apart around the board's plane.</summary>
    public const int PackLayers = 3;

    /// <summary>Most columns and rows a pack holds: enough to fill the whole board.</summary>
    public const int PackCells = 30;

    /// <summary>Most bones of a rope built from its record.</summary>
    public const int RopeBones = 10;

    /// <summary>Most distance between a chain's bones along its curve: its bones share the curve evenly, at most this far apart.</summary>
    public const float ChainSpacing = 2.5f;

    /// <summary>Most bones a chain builds; a record whose ends lie far apart would otherwise ask for thousands.</summary>
    public const int ChainBones = 200;

    /// <summary>Diameter of a shredder's two rollers.</summary>
    public const float ShredderRollerDiameter = 2.4f;

    /// <summary>How far each of a shredder's rollers lies from its middle.</summary>
    public const float ShredderRollerOffset = 1.25f;

    /// <summary>Diameter of a peg's pin.</summary>
    public const float PegDiameter = 0.7f;

    /// <summary>Radius of a water drop's solid collider.</summary>
    public const float DropRadius = 0.45f;

    /// <summary>How far from its position a shredder's rollers reach in any turn.</summary>
    public const float ShredderReach = ShredderRollerOffset + ShredderRollerDiameter / 2;

    /// <summary>How far from its position a peg's pin reaches.</summary>
    public const float PegReach = PegDiameter / 2;
}
