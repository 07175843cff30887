namespace Pelloro.Engine.Physics.Joints;

/// <summary>Whether a joint snaps back bodies that drifted too far (the library's constraints are stiff, so this is kept as data only).</summary>
public enum JointProjectionMode
{
    None,
    PositionAndRotation,
}
