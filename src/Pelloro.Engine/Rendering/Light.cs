namespace Pelloro.Engine.Rendering;

/// <summary>A light of the scene; the drawing backend shades lit materials with the active ones.</summary>
public sealed class Light : Component
{
    private static readonly ActiveSet<Light> Active = new();

    /// <summary>The lights active and enabled in the current scene.</summary>
    public static IReadOnlyList<Light> ActiveLights => Active.Items;

    [field: TemplateField] public LightType Type { get; set; } = LightType.Directional;

    [field: TemplateField] public Color Color { get; set; } = Color.White;

    [field: TemplateField] public float Intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in world units.</summary>
    [field: TemplateField] public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    [field: TemplateField] public float SpotAngle { get; set; } = 30f;

    [field: TemplateField] public LightShadows Shadows { get; set; } = LightShadows.None;

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);
}
