namespace Pelloro.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light's forward direction, from infinitely far.</summary>
    Directional,

    /// <summary>From the light's position in every direction, fading out at <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>A cone along the light's forward direction, <see cref="Light.SpotAngle"/> wide.</summary>
    Spot,
}
