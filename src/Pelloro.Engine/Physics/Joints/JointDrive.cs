namespace Pelloro.Engine.Physics.Joints;

/// <summary>A drive of a configurable joint: a spring of <see cref="PositionSpring"/> and <see cref="PositionDamper"/>, capped at <see cref="MaximumForce"/>.</summary>
public readonly record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce);
