namespace Pelloro.Engine.Physics.Joints;

/// <summary>A hinge spring towards <see cref="TargetPosition"/> (degrees).</summary>
public readonly record struct JointSpring(float Spring, float Damper, float TargetPosition);
