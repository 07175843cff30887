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

    public void LoadThemePack()
    {
    }

    public void SetTheme(int themeIndex)
    {
    }

    public void SetupTheme()
    {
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
