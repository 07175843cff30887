using System.Numerics;

namespace Pelloro;

public static partial class ObstacleTemplates
{
    /// <summary>The bursts a cut leaves: wood chips where it sliced, sparks where it struck anything else, fibres where it cut a rope.</summary>
    private static void RegisterSplinters()
    {
        Templates.Register("WoodSplinter", root => Splinters(root, Palette.Wood, 0.35f, 1));
        Templates.Register("MetalSplinter", root => Splinters(root, new Color(1f, 0.85f, 0.4f), 0.2f, 0.7f));
        Templates.Register("RopeSplinter", root => Splinters(root, Palette.Rope, 0.25f, 0.8f));
    }

    private static void Splinters(SceneObject root, Color color, float size, float lifetime)
    {
        var party = root.AddComponent<ParticleSystem>();
        party.StartColor = color;
        party.StartSize = size;
        party.StartLifetime = lifetime;
        party.StartSpeed = 0;
        party.GravityModifier = 4;
        party.Shape = ParticleShape.Sphere;
        party.ShapeRadius = 0.3f;
        party.SimulationSpace = ParticleSimulationSpace.World;
        party.SharedMaterial = new Material(name: "splinter") { Color = color };
        root.AddComponent<SplinterParty>().party = party;
    }
}
