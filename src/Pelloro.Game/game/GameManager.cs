namespace Pelloro;

/// <summary>
/// The hub every part of the game reaches: the player's data and the database live here for the life of
/// the process. Only the start-up the framework relies on is here; the game core fills in the rest.
/// </summary>
public partial class GameManager : Behaviour
{
    public static GameManager? instance;

    /// <summary>Every level counts as open (a tester's switch).</summary>
    public static bool allLevelsUnlocked;

    public LocalDB localDB = null!;
    public PlayerData playerData = null!;

    /// <summary>The row of the level being played, or null.</summary>
    public LocalDB.Level? level;

    /// <summary>The next rewarded video pays a free hint.</summary>
    public bool freeSolutionsRV;

    protected override void OnCreate()
    {
        if (instance is not null && instance != this)
            return;
        instance = this;
        Time.TargetFrameRate = 60;
        playerData = new PlayerData();
        localDB = new LocalDB(Preferences.GetString("user_id", "0"), GameGlobals.server_url_release);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void PauseMusic()
    {
    }

    public void ResumeMusic()
    {
    }

    public void HideBannerAd() => Varnex.HideBanner();

    public void DidSyncAppConfig(int status)
    {
    }

    public void DidGetSpecificLevel(int level_id)
    {
    }

    public void DidLogin()
    {
    }

    public void HintButtonTapped(bool free)
    {
    }
}
