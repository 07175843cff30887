namespace Pelloro;

/// <summary>
/// The colours every level piece is drawn in, chosen so that ball colours, wood, walls, metal, stone and ropes
/// tell apart at a glance in the portrait window.
/// </summary>
public static class Palette
{
    /// <summary>Ball and basket colours by <see cref="BallColor"/>.</summary>
    public static readonly Color[] Balls =
    [
        new(0.18f, 0.78f, 0.25f),
        new(1f, 0.82f, 0.1f),
        new(0.15f, 0.45f, 1f),
    ];

    /// <summary>The high-contrast pair (entries 0 and 1 are used).</summary>
    public static readonly Color[] Contrast = [new(0.05f, 0.05f, 0.05f), new(1f, 1f, 1f)];

    public static readonly Color Wood = new(0.78f, 0.55f, 0.3f);
    public static readonly Color WoodDark = new(0.55f, 0.36f, 0.18f);
    public static readonly Color Metal = new(0.62f, 0.66f, 0.72f);
    public static readonly Color Stone = new(0.5f, 0.5f, 0.48f);
    public static readonly Color Rope = new(0.93f, 0.86f, 0.62f);
    public static readonly Color Chain = new(0.35f, 0.37f, 0.42f);
    public static readonly Color Soil = new(0.42f, 0.28f, 0.16f);
    public static readonly Color Bomb = new(0.12f, 0.12f, 0.14f);
    public static readonly Color Gold = new(1f, 0.78f, 0.15f);
}
