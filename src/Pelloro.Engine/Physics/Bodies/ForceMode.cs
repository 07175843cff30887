namespace Pelloro.Engine.Physics.Bodies;

/// <summary>How a force given to a body is read.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, acting over one step and scaled by the mass.</summary>
    Force,
    /// <summary>A continuous acceleration, acting over one step, independent of the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse, scaled by the mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, independent of the mass.</summary>
    VelocityChange,
}
