namespace Pelloro.Engine.Physics.Joints;

/// <summary>Angle range of a 2D hinge, degrees, counter-clockwise from where the joint was made.</summary>
public readonly record struct JointAngleLimits2D(float Min, float Max);
