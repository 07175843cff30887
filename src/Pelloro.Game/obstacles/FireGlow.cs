namespace Pelloro;

/// <summary>The flicker shared by hot objects: a wandering phase that pulses a material between 80 % and 100 % white.</summary>
internal struct FireGlow
{
    public float angle;
    private Material? _material;

    public void Start() => angle = VXRandom.value * 360;

    /// <summary>One frame of the pulse on the renderer's second material.</summary>
    public void Step(Renderer? renderer)
    {
        angle += VXRandom.Range(-10f, 90f);
        float factor = VXMath.ProgressInIntervall(VXMath.Sin(angle), -1, 1) * 0.2f + 0.8f;
        // The renderer's own copy, taken once: the template's material is shared by every copy of it.
        if (_material is null && renderer && renderer!.SharedMaterials.Length > 1)
            _material = renderer.Materials[1];
        _material?.SetColor(Material.ColorProperty, Color.White * factor);
    }
}
