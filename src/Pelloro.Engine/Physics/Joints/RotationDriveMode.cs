/*
 * Rotation drive choice that ConfigurableJoint stores as a template field.
 */
namespace Pelloro.Engine.Physics.Joints;

public enum RotationDriveMode
{
    /// <summary>
    /// Zero value, so a joint's initial mode.
    /// </summary>
    XYAndZ,
    Slerp,
}
