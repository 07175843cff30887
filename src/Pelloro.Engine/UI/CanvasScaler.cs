using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>
/// Scales a canvas so that a design made for <see cref="ReferenceResolution"/> fits other screens:
/// <see cref="MatchWidthOrHeight"/> 0 keeps the width in proportion, 1 the height, values between blend the two
/// on a logarithmic scale.
/// </summary>
public sealed class CanvasScaler : Component
{
    [field: TemplateField] public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    [field: TemplateField] public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return 1;
        float widthLog = MathF.Log2(screen.X / ReferenceResolution.X);
        float heightLog = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2, widthLog + (heightLog - widthLog) * GameMath.Clamp01(MatchWidthOrHeight));
    }
}
