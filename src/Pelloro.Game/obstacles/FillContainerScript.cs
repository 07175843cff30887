namespace Pelloro;

/// <summary>
/// A container that balls pour into instead of a basket (the flower pot; the glass derives from it): it takes the
/// colour of its record's ball, and splashes whenever something is poured in.
/// </summary>
public class FillContainerScript : Behaviour
{
    public FillScript? fill;
    public ParticleSystem? party;
    public AudioSource? splashAudioSorce;
    public AudioClip[] audioClips = [];
    public Renderer? thisRenderer;
    public Color color = Color.White;
    public ObstacleScript? obstacleScript;

    protected override void OnStart()
    {
        obstacleScript ??= GetComponent<ObstacleScript>();
        if (obstacleScript is not null && fill is not null)
            fill.maxFill = obstacleScript.obstacle.offset;
    }

    /// <summary>After the level build placed and scaled the container: its colour, and empty.</summary>
    public virtual void Setup()
    {
        TakeColor();
        if (fill is null)
            return;
        fill.fill = 0;
        fill.UpdateColor(color);
    }

    /// <summary>A splash of <paramref name="amount"/> particles with a sound; nothing while a splash still plays.</summary>
    public void Plask(int amount)
    {
        if (splashAudioSorce && splashAudioSorce!.IsPlaying)
            return;
        party?.Emit(amount);
        PlaySplash();
    }

    /// <summary>The colour of the record's ball, on the container's body.</summary>
    protected void TakeColor()
    {
        obstacleScript ??= GetComponent<ObstacleScript>();
        var record = obstacleScript?.obstacle ?? new Obstacle();
        color = BallColorOf(record.skinType, record.ballColor);
        if (thisRenderer?.Material is { } material)
        {
            material.SetColor(Material.ColorProperty, color);
            material.SetColor(Material.EmissionColorProperty, color * 0.25f);
        }
    }

    protected void PlaySplash()
    {
        if (!SettingsView.SoundAllowed || !splashAudioSorce)
            return;
        if (ClipChoice.Draw(audioClips, splashAudioSorce!.Clip) is not { } clip)
            return;
        splashAudioSorce.Clip = clip;
        splashAudioSorce.Play();
    }

    /// <summary>
    /// The colour a ball of that skin wears for that ball colour. The ball template answers without a copy of it
    /// being made; a skin without a template falls back to the plain ball.
    /// </summary>
    internal static Color BallColorOf(Skin skin, BallColor ballColor)
    {
        var prefabs = PrefabManager.instance;
        var ball = (prefabs?.getPrefab("Balls/" + skin) ?? prefabs?.getPrefab("Balls/" + Skin.Ball))?.GetComponent<BallScript>();
        if (ball is not null)
            return ball.GetBallColor((int)ballColor);
        Log.Warning("no ball template for skin " + skin + "; the container takes its palette colour");
        int i = (int)ballColor;
        return i >= 0 && i < Palette.Balls.Length ? Palette.Balls[i] : Color.White;
    }
}
