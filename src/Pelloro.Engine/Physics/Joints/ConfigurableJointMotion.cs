namespace Pelloro.Engine.Physics.Joints;

/// <summary>Whether a configurable joint lets one axis move.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}
