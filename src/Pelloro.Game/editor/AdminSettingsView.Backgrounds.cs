namespace Pelloro;

// The administrator's background choice: a theme of the pack whose picture replaces the stage's own.
public partial class AdminSettingsView
{
    public int bgIndex;

    /// <summary>The picture of the chosen theme; null when the index names no theme.</summary>
    public Texture2D? GetBGTexture() => GetBGMaterial() is { } material ? material.MainTexture ?? material.GetTexture(Material.EmissionMapProperty) : null;

    /// <summary>The background material "BG/" + path of the chosen theme; null when the index names no theme.</summary>
    public Material? GetBGMaterial()
    {
        var themes = GameManager.instance?.themePack?.themeList;
        if (themes is null || bgIndex < 0 || bgIndex >= themes.Count)
            return null;
        return Assets.Load<Material>(ThemeLooks.BackgroundPrefix + themes[bgIndex].path);
    }
}
