namespace Pelloro;

/// <summary>Dark steel for chain links, with a faint glow so the links read against dark backgrounds.</summary>
public static class ChainMaterial
{
    private static Material? _material;

    public static Material Shared => _material ??= Make();

    private static Material Make()
    {
        var material = new Material(name: "Chain") { Color = Palette.Chain, MainTexture = GameTextures.Metal };
        material.SetColor(Material.EmissionColorProperty, new Color(0.06f, 0.06f, 0.07f));
        material.EnableKeyword(Material.EmissionKeyword);
        return material;
    }
}
