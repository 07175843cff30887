namespace Pelloro.Engine.Physics.Colliders;

/// <summary>Surface of a collider: friction and bounciness, and how they combine with the other surface.</summary>
public sealed class PhysicMaterial
{
    /// <summary>The surface a collider without a material has.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    public PhysicMaterial(string name = "Material") => Name = name;

    public string Name { get; set; }
    public float DynamicFriction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    internal static float CombinedFriction(PhysicMaterial a, PhysicMaterial b) =>
        Combine(a.DynamicFriction, b.DynamicFriction, Stronger(a.FrictionCombine, b.FrictionCombine));

    internal static float CombinedBounciness(PhysicMaterial a, PhysicMaterial b) =>
        Combine(a.Bounciness, b.Bounciness, Stronger(a.BounceCombine, b.BounceCombine));

    // When the two surfaces ask for different rules, the later one in the enum wins
    // (Maximum over Multiply over Minimum over Average), so the result does not depend on the order of the pair.
    private static PhysicMaterialCombine Stronger(PhysicMaterialCombine a, PhysicMaterialCombine b) => a > b ? a : b;

    private static float Combine(float a, float b, PhysicMaterialCombine rule) => rule switch
    {
        PhysicMaterialCombine.Minimum => MathF.Min(a, b),
        PhysicMaterialCombine.Multiply => a * b,
        PhysicMaterialCombine.Maximum => MathF.Max(a, b),
        _ => (a + b) * 0.5f,
    };
}
