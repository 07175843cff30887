namespace Pelloro.Engine.Physics.Joints;

/// <summary>A hinge motor: target speed in degrees per second and the torque it may use.</summary>
public readonly record struct JointMotor(float TargetVelocity, float Force);
