namespace Pelloro;

/// <summary>The stage looks, loaded once from the packaged resource "ThemePack"; a stage names its look by position.</summary>
public sealed class ThemePack
{
    public const string ResourcePath = "ThemePack";

    public string title = "";
    public List<Theme> themeList = [];
}
