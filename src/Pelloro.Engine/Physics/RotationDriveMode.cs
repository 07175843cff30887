/*
 * Selects one of two rotation drive modes; an unset value is XYAndZ.
 */
namespace Pelloro.Engine.Physics;

public enum RotationDriveMode
{
    XYAndZ,
    Slerp,
}
