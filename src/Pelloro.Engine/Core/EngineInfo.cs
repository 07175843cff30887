namespace Pelloro.Engine.Core;

/// <summary>Facts about the engine build itself.</summary>
public static class EngineInfo
{
    /// <summary>Fixed physics steps per second of game time.</summary>
    public const int PhysicsStepsPerSecond = 60;
}
