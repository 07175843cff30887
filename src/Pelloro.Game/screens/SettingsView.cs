namespace Pelloro;

/// <summary>
/// The player's four switches (sound, music, haptics, high contrast), each in a preference written the moment
/// it changes. The whole game reads them through the instance, so the view exists from start-up on.
/// </summary>
public partial class SettingsView : ViewScript
{
    public static SettingsView? instance;

    // A scene built without the menus has no settings view; its switches then hold their defaults, as on a
    // fresh install, so every sound and haptic reads the same answer there.
    public static bool SoundAllowed => instance?.soundOn ?? true;
    public static bool MusicAllowed => instance?.musicOn ?? true;
    public static bool VibrateAllowed => instance?.vibrateOn ?? true;

    private bool _soundOn, _musicOn, _vibrateOn, _contrastOn;

    public Image? soundIcon, musicIcon, vibrateIcon, contrastIcon;
    public Sprite? soundOnSprite, soundOffSprite, musicOnSprite, musicOffSprite, vibrateOnSprite, vibrateOffSprite, contrastOnSprite, contrastOffSprite;
    public AudioMixerSnapshot? allOnSnapshot, soundOffSnapshot, musicOffSnapshot, allOffSnapshot;
    public AudioSource? musicSource;
    public AudioSource? failSource;
    public AudioClip[] failClips = [];
    public SceneObject? adminButton, gdprButton, failSoundButton;
    public Text? versionLabel, IDLabel, failLabel;

    /// <summary>The screen the settings were opened over; closing returns to it.</summary>
    public GameState openedOver = GameState.mainView;

    /// <summary>Opening the settings froze the board under them (the menu's words in their fall among others); closing them lets it run on.</summary>
    public bool pausedPhysics;

    protected override void OnCreate()
    {
        instance = this;
        soundOn = Preferences.GetInt("soundOn", 1) == 1;
        musicOn = Preferences.GetInt("musicOn", 1) == 1;
        vibrateOn = Preferences.GetInt("vibrateOn", 1) == 1;
        contrastOn = Preferences.GetInt("contrastOn", 0) == 1;
        failSoundButton?.SetActive(GameGlobals.failSoundOn);
        failIndex = GameGlobals.failSoundOn ? Preferences.GetInt("failIndex", 1) : (int)FailSound.None;
        base.OnCreate();
    }

    /// <summary>
    /// Shows each switch's icon for its setting and sets the mixer to match: the icons and snapshots are given
    /// to the view after it read the settings.
    /// </summary>
    public void MatchSettings()
    {
        SelectSnapshot();
        SetIcon(soundIcon, _soundOn, soundOnSprite, soundOffSprite);
        SetIcon(musicIcon, _musicOn, musicOnSprite, musicOffSprite);
        SetIcon(vibrateIcon, _vibrateOn, vibrateOnSprite, vibrateOffSprite);
        SetIcon(contrastIcon, _contrastOn, contrastOnSprite, contrastOffSprite);
    }

    protected override void OnStart()
    {
        if (versionLabel != null)
            versionLabel.Value = "v" + AppInfo.Version;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public bool soundOn
    {
        get => _soundOn;
        set
        {
            _soundOn = value;
            Store("soundOn", value, soundIcon, soundOnSprite, soundOffSprite);
            SelectSnapshot();
        }
    }

    public bool musicOn
    {
        get => _musicOn;
        set
        {
            _musicOn = value;
            Store("musicOn", value, musicIcon, musicOnSprite, musicOffSprite);
            SelectSnapshot();
        }
    }

    public bool vibrateOn
    {
        get => _vibrateOn;
        set
        {
            _vibrateOn = value;
            Store("vibrateOn", value, vibrateIcon, vibrateOnSprite, vibrateOffSprite);
        }
    }

    public bool contrastOn
    {
        get => _contrastOn;
        set
        {
            _contrastOn = value;
            Store("contrastOn", value, contrastIcon, contrastOnSprite, contrastOffSprite);
        }
    }

    public int failIndex
    {
        get => Preferences.GetInt("failIndex", 1);
        set
        {
            Preferences.SetInt("failIndex", value);
            if (failLabel != null)
                failLabel.Value = "FailSound: " + (Enum.IsDefined((FailSound)value) ? ((FailSound)value).ToString() : value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void Store(string key, bool value, Image? icon, Sprite? on, Sprite? off)
    {
        Preferences.SetInt(key, value ? 1 : 0);
        Preferences.Save();
        SetIcon(icon, value, on, off);
    }

    private static void SetIcon(Image? icon, bool value, Sprite? on, Sprite? off)
    {
        if (icon != null)
            icon.Sprite = value ? on : off;
    }

    private void SelectSnapshot()
    {
        var snapshot = (_musicOn, _soundOn) switch
        {
            (true, true) => allOnSnapshot,
            (true, false) => soundOffSnapshot,
            (false, true) => musicOffSnapshot,
            _ => allOffSnapshot,
        };
        snapshot?.TransitionTo(0);
    }

    public override void Show()
    {
        openedOver = UIManager.state == GameState.settingsView ? openedOver : UIManager.state;
        adminButton?.SetActive(GameManager.instance?.localDB.isAdmin == true || AppInfo.IsDevelopmentBuild);
        gdprButton?.SetActive(false);
        Varnex.RequestGdprApplicability(applies => gdprButton?.SetActive(applies));
        if (IDLabel != null)
            IDLabel.Value = "USER ID: " + (GameManager.instance?.localDB.user_id ?? "0");
        base.Show();
    }

    public void SoundButtonTapped() => soundOn = !soundOn;

    public void MusicButtonTapped()
    {
        musicOn = !musicOn;
        if (musicSource == null)
            return;
        if (musicOn)
            musicSource.Play();
        else
            musicSource.Stop();
    }

    public void VibrateButtonTapped() => vibrateOn = !vibrateOn;

    public void ContrastButtonTapped() => contrastOn = !contrastOn;

    public void NextFailButtonTapped()
    {
        if (failClips.Length == 0)
            return;
        failIndex = (failIndex + 1) % failClips.Length;
        PlayFail();
    }

    public void PreviousFailButtonTapped()
    {
        if (failClips.Length == 0)
            return;
        failIndex = (failIndex - 1 + failClips.Length) % failClips.Length;
        PlayFail();
    }

    private void PlayFail()
    {
        if (!soundOn || failSource == null || failIndex >= failClips.Length)
            return;
        failSource.Clip = failClips[failIndex];
        failSource.Play();
    }

    public void GDPRButtonTapped() => Varnex.ShowGDPRSettings();

    public void AdminButtonTapped() => AdminSettingsView.instance?.Show();

    public void CloseButtonTapped() => UIManager.SettingsClosed(openedOver);
}
