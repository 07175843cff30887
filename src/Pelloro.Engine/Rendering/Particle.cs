using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>One live particle, in its system's <see cref="ParticleSystem.SimulationSpace"/>.</summary>
public struct Particle
{
    public Vector3 Position { get; set; }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The life it was born with, in seconds.</summary>
    public float StartLifetime { get; set; }

    /// <summary>Seconds left; the particle dies when it reaches 0.</summary>
    public float RemainingLifetime { get; set; }

    public Color StartColor { get; set; }

    /// <summary>Diameter in world units.</summary>
    public float StartSize { get; set; }

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge =>
        StartLifetime > 0 ? GameMath.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;
}
