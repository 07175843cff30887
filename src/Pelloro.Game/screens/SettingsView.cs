namespace Pelloro;

/// <summary>The player's switches: sound, music, vibration and high contrast.</summary>
public partial class SettingsView : ViewScript
{
    public static SettingsView? instance;

    public bool soundOn = true;
    public bool musicOn = true;
    public bool vibrateOn = true;
    public bool contrastOn;
    public AudioClip[] failClips = [];
    public int failIndex;

    protected override void OnCreate()
    {
        instance ??= this;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
