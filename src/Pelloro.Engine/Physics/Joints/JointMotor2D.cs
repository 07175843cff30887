namespace Pelloro.Engine.Physics.Joints;

/// <summary>A 2D hinge motor: target speed in degrees per second (counter-clockwise) and the torque it may use.</summary>
public readonly record struct JointMotor2D(float MotorSpeed, float MaxMotorTorque);
