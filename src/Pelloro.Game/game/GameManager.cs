using System.Globalization;
using System.Text.RegularExpressions;

namespace Pelloro;

/// <summary>
/// The hub every part of the game reaches: the player's data and the database live here for the life of
/// the process, and the current level with everything the level road, the cut and the hints need.
/// </summary>
public partial class GameManager : Behaviour
{
    /// <summary>Seconds away from the game after which a return syncs with the backend again.</summary>
    public const double ResyncAfterSeconds = 600;

    public static GameManager? instance;

    /// <summary>Every level counts as open (a tester's switch).</summary>
    public static bool allLevelsUnlocked;

    public LocalDB localDB = null!;
    public PlayerData playerData = null!;

    /// <summary>The backend's base address, copied from the build settings.</summary>
    public string server_url = "";

    /// <summary>The level of the last deep link that arrived.</summary>
    public int deepLinkLevelID;

    /// <summary>The next rewarded video pays a free hint.</summary>
    public bool freeSolutionsRV;

    /// <summary>A rewarded video is on screen.</summary>
    public bool isShowingRV;

    public bool isUploading;
    public bool refreshLevelEditor;
    public bool refreshLevelEditor2;

    /// <summary>The frame drawn around the board while the editor edits.</summary>
    public SceneObject? boardFrame;

    // The absence before a re-sync is wall-clock time: game time stands still while the app is away.
    private DateTime? _lastSync;
    /// <summary>The framework's cohort as last told to the backend.</summary>
    public string cohort = "";

    protected override void OnCreate()
    {
        if (instance is not null && instance != this)
            return;
        instance = this;
        server_url = GameGlobals.server_url_release;
        UIManager.StateDidChange(GameState.loading);
        Time.TargetFrameRate = 60;
        playerData = new PlayerData();
        levelData = null;
        Input.MultiTouchEnabled = false;
        InitLocalDB();
    }

    protected override void OnStart()
    {
        if (instance != this)
            return;
        LoadThemePack();
        _fakeTouch = new Touch(10, new System.Numerics.Vector2(Input.MousePosition.X, Input.MousePosition.Y), default, 0, 1, TouchPhase.Ended);
        SyncAllData();
        UIManager.StateDidChange(GameState.mainView);
        TellWhenPreferencesAreNotKept();
        _lastInterstitialTime = Time.GameTime;
        cohort = Varnex.GetPlayerCohort();
        localDB?.UpdateForCohortAtStart();
        freeSolutionsRV = false;
    }

    public const string PreferencesNotKeptTitle = "Not saved";

    /// <summary>What the player is told when this run cannot write the preferences, with why.</summary>
    public static string PreferencesNotKeptBody(string why) =>
        "Your coins, hints and settings cannot be saved on this device: " + why + ". Changes are lost when the game closes.";

    // Coins and hints live in the preferences: a run that cannot write them says so once, as it starts.
    private static void TellWhenPreferencesAreNotKept()
    {
        if (Preferences.NotKept is { } why)
            PopupView.instance?.Setup(PreferencesNotKeptTitle, PreferencesNotKeptBody(why), "OK", null, null, null, null, true);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void InitLocalDB()
    {
        string user_id = Preferences.GetString("user_id", "0");
        Log.Info("Start " + Time.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " user_id: " + user_id);
        localDB = new LocalDB(user_id, server_url);
        if (localDB is null)
            Log.Error("localDB failed!!");
    }

    public void SyncAllData()
    {
        Log.Info("Sync all data");
        localDB.CheckUnlockStages();
        if (!GameGlobals.server_backend)
            return;
        string levelsVersion = localDB.GetVersion("levels");
        string solutionsVersion = localDB.GetVersion("solutions");
        playerData.SetScore(localDB.GetNumberOfSolvedLevels(-1));
        localDB.SyncAppConfig();
        localDB.SyncStages(localDB.GetVersion("stages"));
        localDB.SyncLevels(levelsVersion);
        localDB.SyncSolutions(solutionsVersion, 100);
        localDB.DownloadMissingSolutionsForUnlockedUnsolvedLevels(localDB.GetAppConfigInt("whale_download_limit", 25));
        localDB.SignIn();
        _lastSync = Time.UtcNow;
    }

    protected override void OnAppPause(bool paused)
    {
        if (instance != this || paused)
            return;
        double away = _lastSync is { } last ? (Time.UtcNow - last).TotalSeconds : -1;
        Log.Info("OnApplicationPause:" + paused + " seconds since last sync: " + away.ToString("0", CultureInfo.InvariantCulture));
        if (_lastSync is not null && away > ResyncAfterSeconds)
            SyncAllData();
    }

    public void GotDeepLinkFromAdjust(string url)
    {
        Log.Info("GotDeepLinkFromAdjust:" + url);
        HandleQueryString(GetParams(url));
    }

    public static Dictionary<string, string> GetParams(string uri)
    {
        var result = new Dictionary<string, string>();
        foreach (Match match in QueryParameter().Matches(uri))
            result[Uri.UnescapeDataString(match.Groups[2].Value)] = Uri.UnescapeDataString(match.Groups[3].Value);
        return result;
    }

    public void HandleQueryString(Dictionary<string, string> parameters)
    {
        if (!parameters.TryGetValue("level_id", out var value))
            return;
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level_id))
        {
            Log.Warning("deep link level_id is not a number: " + value);
            return;
        }
        if (level_id <= 0)
            return;
        localDB.GetSpecificLevel(level_id);
        localDB.SyncSolution(level_id);
    }

    public void DidGetSpecificLevel(int level_id)
    {
        deepLinkLevelID = level_id;
        bool editor = localDB.isWizard || (levelData != null && levelData.creator == localDB.user_id);
        SwitchToLevel(level_id, editor);
        if (levelData != null && levelData.creator == localDB.user_id && LevelEditor.instance is { } levelEditor)
        {
            UIManager.StateDidChange(GameState.levelEditor);
            levelEditor.Show();
            levelEditor.PrepareForEditModeAndCheckRestrictions(true, false);
        }
        if (LevelEditorMenu.instance is { } menu)
        {
            menu.Hide();
            menu.menuEnabled = false;
        }
    }

    public void CheckIfCohortChanged()
    {
        string current = Varnex.GetPlayerCohort();
        if (current == cohort)
            return;
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", localDB.user_id);
        form.AddField("cohort", string.IsNullOrEmpty(current) ? "none" : current);
        form.AddField("first_app_version", Preferences.GetString("first_app_version", AppInfo.Version));
        VXPostServer.Post(localDB.server_url + "update_user_cohort.php", form);
        cohort = current;
    }

    public void DidSyncAppConfig(int status)
    {
        if (status == 1)
            VXAnalyticsManager.SetupABTesting();
    }

    public static bool IsChinaApp() => Varnex.IsChinaApp();

    public void CheckCountry() => freeSolutionsRV = false;

    public void DidLogin()
    {
    }

    /// <summary>The popup of a daily reward that this build does not give yet.</summary>
    public const string NewDayRewardTitle = "A new day, a new reward!";

    public const string NewDayRewardBody = "Lorem ipsum dolor sit amet, consectetur adipiscing elit, sed do eiusmod tempor.";

    /// <summary>The player put off signing in to the games service: he is reminded again in 72 hours.</summary>
    public void GPGSLater()
    {
        Preferences.SetString("pgps-next-reminder", Time.Now.AddHours(72).Ticks.ToString(CultureInfo.InvariantCulture));
        VXAnalyticsManager.LogCustomEvent("GPGS Later");
        VXAnalyticsManager.LogToDB("GPGS Later");
    }

    public void NewDayNewReward() =>
        PopupView.instance?.Setup(NewDayRewardTitle, NewDayRewardBody, "OK", "", NewDayNewRewardClosed, null, null, true);

    public void NewDayNewRewardClosed()
    {
    }

    public void SetupABTests()
    {
    }

    public void GPGSLogin()
    {
    }

    public void SledgeHammerHeadHitsSand()
    {
    }

    public static bool DailyPuzzleFeatureAvailable() => false;

    public static bool ShouldAskToAuthenticate() => false;

    [GeneratedRegex(@"[\?&](([^&=]+)=([^&=#]*))")]
    private static partial Regex QueryParameter();
}
