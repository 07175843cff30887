namespace Pelloro.Engine.Physics.Joints;

/// <summary>Spring that makes a joint limit soft; acts only on a limited axis.</summary>
public readonly record struct SoftJointLimitSpring(float Spring, float Damper);
