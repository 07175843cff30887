namespace Pelloro;

/// <summary>Every stage look, loaded once from the packaged resource "ThemePack".</summary>
public class ThemePack
{
    public string title = "";
    public List<Theme> themeList = new();
}
