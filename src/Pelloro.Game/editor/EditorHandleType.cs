namespace Pelloro;

/// <summary>What an edit handle lets a designer change.</summary>
public enum EditorHandleType
{
    Pos = 0,
    PosRot = 1,
    PosRotWidth = 2,
    PosRotWidthHeight = 3,
    PosBallRadius = 4,
    PosRadius = 5,
    PosRotWidthHeightRadius = 6,
    PosRotWidthRadius = 7,
    PosToPos = 8,
}
