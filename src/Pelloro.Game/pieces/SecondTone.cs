namespace Pelloro;

/// <summary>
/// The second tone of a two-tone ball or basket: a band over the renderer's surface that wears the renderer's
/// second material. The band stays hidden until that material is coloured (the high-contrast blue), since a single
/// mesh draws its first material only.
/// </summary>
public sealed class SecondTone : Component
{
    public MeshRenderer? band;

    /// <summary>Shows the band in <paramref name="material"/>, the renderer's own copy of its second slot.</summary>
    public void Show(Material material)
    {
        if (band == null)
            return;
        band.SharedMaterial = material;
        band.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Gives <paramref name="renderer"/> a second material and a hidden band of it: <paramref name="band"/>, drawn
    /// under the renderer's object so that it turns and stretches with the surface.
    /// </summary>
    public static SecondTone Add(MeshRenderer renderer, Mesh band)
    {
        var material = new Material(name: renderer.SharedMaterial?.Name + " second tone") { Color = Color.White };
        material.SetColor(Material.EmissionColorProperty, Color.Black);
        material.EnableKeyword(Material.EmissionKeyword);
        renderer.SharedMaterials = [.. renderer.SharedMaterials.Take(1), material];
        var holder = new SceneObject("Second tone") { Layer = renderer.SceneObject.Layer, Tag = renderer.SceneObject.Tag };
        holder.Transform.SetParent(renderer.Transform, keepWorld: false);
        holder.AddComponent<MeshFilter>().SharedMesh = band;
        var bandRenderer = holder.AddComponent<MeshRenderer>();
        bandRenderer.SharedMaterial = material;
        holder.SetActive(false);
        var tone = renderer.SceneObject.AddComponent<SecondTone>();
        tone.band = bandRenderer;
        return tone;
    }
}
