namespace Pelloro.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object (its position and rotation).</summary>
    Local,

    /// <summary>Particles stay where they were born in the world.</summary>
    World,
}
