namespace Pelloro.Engine.Physics.Bodies;

/// <summary>How a force given to a 2D body is read.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force over the next step.</summary>
    Force,
    /// <summary>An instant impulse.</summary>
    Impulse,
}
