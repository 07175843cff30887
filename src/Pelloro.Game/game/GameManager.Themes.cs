namespace Pelloro;

public partial class GameManager
{
    public ThemePack? themePack;
    public Theme theme = new();
    public Season season = Season.Obstacles;
    public Color bgColor = Color.White;
    public Color cutColor = Color.White;
    public Color backgroundColor1 = new(177 / 255f, 221 / 255f, 254 / 255f);
    public Color backgroundColor2 = new(177 / 255f, 221 / 255f, 254 / 255f);
    public Color frameColor = new(116 / 255f, 82 / 255f, 49 / 255f);
    public Texture2D? bgTexture;
    public Material? bgMaterial;
    public Renderer? bgRenderer;
    public Material? wallMaterial;
    public AudioSource? musicSource;

    /// <summary>Where the pack is expected among the project's files, for the log line of a missing pack.</summary>
    private const string ThemePackFile = "src/Pelloro.Game/game/Looks/ThemeLooks.cs";

    public void LoadThemePack()
    {
        themePack = Assets.Load<ThemePack>(ThemeLooks.PackPath);
        if (themePack is not null && themePack.themeList.Count > 0)
            return;
        if (themePack is null)
        {
            Log.Info("could not load from resources: " + ThemeLooks.PackPath);
            Log.Info("could not load:" + ThemePackFile);
        }
        else
            Log.Error("theme pack \"" + ThemeLooks.PackPath + "\" holds no theme; using the built-in default look");
        // Without a pack every stage keeps the default look rather than failing on its first theme.
        themePack = new ThemePack { title = "default", themeList = [new Theme()] };
    }

    public void SetTheme(int themeIndex)
    {
        if (themePack is null || themePack.themeList.Count == 0)
            LoadThemePack();
        var themes = themePack!.themeList;
        bool uiOn = AdminSettingsView.instance?.UIOn ?? true;
        if (uiOn && themeIndex >= 0 && themeIndex < themes.Count)
        {
            theme = themes[themeIndex];
            return;
        }
        // The index comes from the backend's stage rows: one beyond the pack (or below 0) falls back to the first look.
        if (uiOn)
            Log.Error("theme index " + themeIndex + " is outside the " + themes.Count + " themes; using theme 0");
        theme = themes[0];
    }

    public void SetupTheme()
    {
        var admin = AdminSettingsView.instance;
        bgMaterial = Assets.Load<Material>(ThemeLooks.BackgroundPrefix + theme.path);
        bgTexture = bgMaterial?.MainTexture;

        bgColor = theme.bgColor;
        cutColor = theme.cutColor;
        backgroundColor1 = theme.backgroundColor1;
        backgroundColor2 = theme.backgroundColor2;
        frameColor = theme.frameColor;
        if (wallMaterial is not null)
            wallMaterial.Color = frameColor;

        if (admin is not null)
        {
            if (admin.overrideFrameOn && wallMaterial is not null)
                wallMaterial.Color = admin.frameColor;
            if (admin.overrideBGOn)
            {
                bgMaterial = admin.GetBGMaterial();
                bgTexture = admin.GetBGTexture();
                backgroundColor1 = admin.topColor;
                backgroundColor2 = admin.bottomColor;
                frameColor = admin.frameColor;
                bgColor = admin.bgColor;
                cutColor = admin.cutColor;
            }
            if (admin.overrideCutOn)
                cutColor = admin.cutColor;
        }

        if (bgMaterial is not null)
        {
            if (admin?.emissionOn ?? false)
            {
                bgMaterial.SetFloat(Material.GlossinessProperty, 0);
                bgMaterial.SetTexture(Material.MainTextureProperty, null);
                bgMaterial.SetColor(Material.ColorProperty, Color.Black);
                bgMaterial.SetTexture(Material.EmissionMapProperty, bgTexture);
                bgMaterial.SetColor(Material.EmissionColorProperty, bgColor);
                bgMaterial.EnableKeyword(Material.EmissionKeyword);
            }
            else
            {
                bgMaterial.SetFloat(Material.GlossinessProperty, 0.85f);
                bgMaterial.SetTexture(Material.MainTextureProperty, bgTexture);
                bgMaterial.SetColor(Material.ColorProperty, bgColor);
                bgMaterial.SetTexture(Material.EmissionMapProperty, null);
                bgMaterial.SetColor(Material.EmissionColorProperty, Color.Black);
                bgMaterial.DisableKeyword(Material.EmissionKeyword);
            }
        }
        if (bgRenderer is not null)
            bgRenderer.SharedMaterial = bgMaterial;

        season = admin?.seasonIndex ?? Season.Obstacles;
    }

    public void PrepareMainMenu()
    {
        SetTheme(0);
        SetupTheme();
    }

    public void PauseMusic()
    {
        if (musicSource != null && musicSource.IsPlaying)
            musicSource.Pause();
    }

    public void ResumeMusic()
    {
        if (musicSource != null && !musicSource.IsPlaying && (SettingsView.instance?.musicOn ?? true))
            musicSource.Play();
    }
}
