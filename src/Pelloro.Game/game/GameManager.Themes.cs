/*
 * Picks the look of a level and applies it, and pauses or resumes the music. LoadThemePack fills
 * themePack, SetTheme chooses theme from it, and SetupTheme copies that theme into the colour and
 * background fields, lets AdminSettingsView override them and writes the background material.
 * SetupTheme also sets season, which SetupObstacle uses in its prefab paths, so a new season
 * reaches only objects built afterwards.
 */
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

    /// <summary>
    /// On failure themePack is left null, and SetTheme then falls back to a plain new Theme.
    /// </summary>
    public void LoadThemePack()
    {
        themePack = Assets.Load<ThemePack>("ThemePack");
        if (themePack != null)
            return;
        Log.Error("could not load from resources: ThemePack");
        Log.Error("could not load:" + "game/GameTemplates.cs");
    }

    public void SetTheme(int themeIndex)
    {
        var themes = themePack?.themeList;
        if (themes == null || themes.Count == 0)
        {
            theme = new Theme();
            return;
        }
        // With the admin view's UIOn off, theme 0 is used whatever the index, and no error is
        // logged. With no admin view it counts as on.
        bool uiOn = AdminSettingsView.instance?.UIOn ?? true;
        // The index comes from the backend's stage rows: one outside the pack falls back to the first look.
        if (uiOn && (themeIndex < 0 || themeIndex >= themes.Count))
            Log.Error("theme index " + themeIndex + " is outside the " + themes.Count + " themes; using theme 0");
        theme = uiOn && themeIndex >= 0 && themeIndex < themes.Count ? themes[themeIndex] : themes[0];
    }

    public void SetupTheme()
    {
        bgMaterial = Assets.Load<Material>("BG/" + theme.path);
        // A theme without a texture of its own borrows the main texture of its material.
        bgTexture = Assets.Load<Texture2D>("BG/" + theme.path) ?? bgMaterial?.MainTexture;
        bgColor = theme.bgColor;
        cutColor = theme.cutColor;
        backgroundColor1 = theme.backgroundColor1;
        backgroundColor2 = theme.backgroundColor2;
        frameColor = theme.frameColor;
        if (wallMaterial != null)
            wallMaterial.Color = frameColor;
        // Overrides come after the theme's values so that they win. The cut colour can be
        // overridden alone or together with the background.
        var admin = AdminSettingsView.instance;
        if (admin != null)
        {
            if (admin.overrideFrameOn && wallMaterial != null)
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
        if (bgMaterial != null)
        {
            // Glow moves the texture and colour from the main slots to the emission slots. Both
            // cases write all five properties, so nothing from the previous setting stays on the
            // material.
            bool glow = admin?.emissionOn == true;
            bgMaterial.SetFloat(Material.GlossinessProperty, glow ? 0 : 0.85f);
            bgMaterial.SetTexture(Material.MainTextureProperty, glow ? null : bgTexture);
            bgMaterial.SetColor(Material.ColorProperty, glow ? Color.Black : bgColor);
            bgMaterial.SetTexture(Material.EmissionMapProperty, glow ? bgTexture : null);
            bgMaterial.SetColor(Material.EmissionColorProperty, glow ? bgColor : Color.Black);
            if (bgRenderer != null)
                bgRenderer.SharedMaterial = bgMaterial;
        }
        season = admin?.seasonIndex ?? Season.Obstacles;
        GradientSprite.instance?.UpdateGradient();
    }

    /// <summary>
    /// SetTheme has to come first, because SetupTheme reads the theme it chose.
    /// </summary>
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

    /// <summary>
    /// Starts nothing when the settings disallow music or it is already playing, so ResumePhysics
    /// can call it repeatedly while a hint plays.
    /// </summary>
    public void ResumeMusic()
    {
        if (musicSource != null && !musicSource.IsPlaying && SettingsView.MusicAllowed)
            musicSource.Play();
    }
}
