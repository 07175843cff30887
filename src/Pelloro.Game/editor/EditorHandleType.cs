namespace Pelloro;

/// <summary>The knobs an edit handle offers besides its position knob.</summary>
public enum EditorHandleType
{
    Pos = 0,
    PosRot = 1,
    PosRotWidth = 2,
    PosRotWidthHeight = 3,
    PosRotWidthRadius = 4,
    PosRotWidthHeightRadius = 5,
    PosRotWidthOffset = 6,
    PosBallRadius = 7,
    PosRadius = 8,
    PosRotScale = 9,
    PosToPos = 10,
}
