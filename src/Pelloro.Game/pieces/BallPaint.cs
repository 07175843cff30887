namespace Pelloro;

/// <summary>How a ball and its basket wear a colour on their materials: the colour, and a glow of it.</summary>
internal static class BallPaint
{
    public static void Paint(Material? material, Color c, float glow)
    {
        if (material is null)
            return;
        material.SetColor(Material.ColorProperty, c);
        material.SetColor(Material.EmissionColorProperty, c * glow);
    }

    /// <summary>
    /// The high-contrast look: green and yellow take their own contrast colour on the first material, every
    /// other colour the two-tone pair of contrast colours 0 and 1, the second shown on the renderer's band.
    /// </summary>
    public static void PaintContrast(Renderer renderer, BallColor ballColor, Func<int, Color> contrast, float glow)
    {
        var materials = renderer.Materials;
        if (ballColor is BallColor.Green or BallColor.Yellow)
            Paint(Slot(materials, 0), contrast((int)ballColor), glow);
        else
        {
            Paint(Slot(materials, 0), contrast(0), glow);
            if (Slot(materials, 1) is not { } second)
                return;
            Paint(second, contrast(1), glow);
            renderer.GetComponent<SecondTone>()?.Show(second);
        }
    }

    /// <summary>The material in slot <paramref name="i"/>, none past the renderer's last.</summary>
    public static Material? Slot(Material?[] materials, int i) => i < materials.Length ? materials[i] : null;
}
