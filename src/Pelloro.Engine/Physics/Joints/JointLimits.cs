namespace Pelloro.Engine.Physics.Joints;

/// <summary>Angle range of a hinge, degrees from where the joint was made.</summary>
public readonly record struct JointLimits(float Min, float Max);
