/*
 * Tests the framework classes that take their data from the local database: notifications,
 * localisation, player progress, ad timing and the offline ad. Each test calls UseDatabase first,
 * which hooks the fixture's database to a GameManager and empties the content, then adds the rows
 * it needs and creates the component under test. Rows and configuration that a component reads at
 * its start must be in place before its first step.
 */
using Pelloro.Game.Tests.Data;

namespace Pelloro.Game.Tests.Framework;

/// <summary>The framework's parts that read the content and player databases.</summary>
public class FrameworkDataTests : DataFixture
{
    private const int Live = 2;
    private const string Stamp = "2024-05-01 10:00:00";

    protected override HostOptions Options()
    {
        // Starts from the base options, so the settings of the data fixture stay, and changes the
        // language alone.
        HostOptions options = base.Options();
        options.SystemLanguage = "Swedish";
        return options;
    }

    /// <summary>
    /// Must run before a test adds rows, since ClearContent at its end would remove them.
    /// </summary>
    private void UseDatabase()
    {
        AdsService.Reset();
        AdsService.LoadSeconds = 0.005;
        LocalNotifications.Reset();
        new SceneObject("GameManager").AddComponent<GameManager>().localDB = Db;
        ClearContent();
    }

    /// <summary>
    /// The picker chooses the list a stage belongs to: 1 is the normal list, 2 the one whose levels
    /// are remembered as insane levels.
    /// </summary>
    private void Stage(int id, int picker, string stagedata = "{}") =>
        Db.UpdateStage(id, "Stage " + id, Stamp, Live, 0, stagedata, 0, picker, id);

    private void Level(int id, int stage_id, float sort_order) =>
        Db.UpdateLevel(id, stage_id, sort_order, 0, Stamp, Live, "{}", 1, 1);

    [Fact]
    public void EachComingStageOfTheNormalListIsAnnouncedOnce()
    {
        UseDatabase();
        // Stages 1 and 5 qualify. Stage 2 is left out by its earlier date, stage 3 has no release
        // date and stage 4 is on the other list.
        Stage(1, 1, "{\"release_date\":\"2024-06-03 12:00:00\"}");
        Stage(2, 1, "{\"release_date\":\"2024-05-31 12:00:00\"}");
        Stage(3, 1);
        Stage(4, 2, "{\"release_date\":\"2024-06-03 12:00:00\"}");
        Stage(5, 1, "{\"release_date\":\"2024-06-11 12:00:00\"}");
        var notifications = new SceneObject("Notifications").AddComponent<VXNotificationManager>();
        Host.Step();

        notifications.ScheduleLocalNotifications();
        // The repeated call must add nothing, because the ids of stages 1 and 5 are already
        // scheduled.
        notifications.ScheduleLocalNotifications();

        Assert.Equal([1, 5], LocalNotifications.Sent.Select(n => n.Id));
        // The release date in the stage data is UTC, while the notice fires in local time.
        DateTime releaseOfOne = new DateTime(2024, 6, 3, 12, 0, 0, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal(releaseOfOne, LocalNotifications.Sent[0].Notification.FireTime);
        Assert.Equal("New levels have just been released!", LocalNotifications.Sent[0].Notification.Title);
    }

    [Fact]
    public void TextsComeInTheDeviceLanguageThenEnglishThenTheCallersOwn()
    {
        UseDatabase();
        new SceneObject("Localization").AddComponent<LocalizationManager>();
        Db.UpdateLocalization("play", "en", "Play");
        Db.UpdateLocalization("play", "sv", "Spela");
        Db.UpdateLocalization("back", "en", "Back");
        // An empty text counts as no text, so the caller's own is used for this key.
        Db.UpdateLocalization("blank", "en", "");

        Assert.Equal("Spela", LocalizationManager.GetLocalizedValue("play", "Play!"));
        Assert.Equal("Back", LocalizationManager.GetLocalizedValue("back", "Go back"));
        Assert.Equal("Nothing", LocalizationManager.GetLocalizedValue("blank", "Nothing"));
        // With neither a row nor a caller's text, the key comes back between exclamation marks.
        Assert.Equal("!absent!", LocalizationManager.GetLocalizedValue("absent", null));
    }

    [Fact]
    public void ThePlayButtonResumesTheLatestUnsolvedNormalLevel()
    {
        UseDatabase();
        Stage(10, 1);
        Stage(20, 2);
        Level(1001, 10, 0);
        Level(1002, 10, 1);
        Level(2001, 20, 0);
        Db.UnlockLevel(1001);
        Db.UnlockLevel(1002);
        Db.DidSolveLevel(1001, 3);
        PlayerData player = GameManager.instance!.playerData;

        // Level 1001 is already solved, so entering it moves the player's fields but does not
        // store 1001 as the level to resume.
        player.EnterNewLevel(Db.GetLevelForID(1001)!);
        Assert.Equal((1001, 1001), (player.level_id, player.next_level_id));
        Assert.Equal(1009, Preferences.GetInt("level_id", 1009));

        player.EnterNewLevel(Db.GetLevelForID(1002)!);
        Assert.Equal(1002, Preferences.GetInt("level_id", 0));

        Db.DidSolveLevel(1002, 2);
        player.LevelCompleted(Db.GetLevelForID(1002)!);
        // Completing 1002 moves the stored level on to the next unsolved one, while next_level_id
        // in memory stays at 1002.
        Assert.Equal(Db.FindNextUnsolvedLevel(1002), Preferences.GetInt("level_id", 0));
        Assert.Equal(1002, player.next_level_id);

        player.EnterNewLevel(Db.GetLevelForID(2001)!);
        // A level of the second list is remembered in its own field and leaves the play button's
        // level alone.
        Assert.Equal(2001, player.recent_insane_level_id);
        Assert.Equal(1002, player.next_level_id);
    }

    [Fact]
    public void TheAdTimesComeFromTheAppConfiguration()
    {
        UseDatabase();
        SetConfig("ad_first", "30");
        SetConfig("ad_between", "45");
        var ads = new SceneObject("Ads").AddComponent<VXAdsManager>();
        Host.Step();
        Assert.Equal((30f, 45f), (ads.firstAdAfterTime, ads.timeBetweenAds));
        // The first ad is due ad_first seconds after the start; the tolerance covers the real time
        // that passes during the test.
        Assert.Equal(Time.RealTime + 30, ads.nextAdTime, 0.1f);
    }

    [Fact]
    public void AnOfflineAdOfNoSecondsCanBeClosedAtOnce()
    {
        UseDatabase();
        SetConfig("offline_ad_duration", "0");
        var screen = new SceneObject("OfflineAd").AddComponent<OfflineAdScript>();
        screen.closeButton = new SceneObject("Close").AddComponent<Button>();
        screen.timerText = new SceneObject("Timer").AddComponent<Text>();
        // Hidden beforehand, so that the check below proves that Show itself uncovers the button,
        // without a frame being stepped.
        screen.closeButton.SceneObject.SetActive(false);

        screen.Show(null);

        Assert.True(screen.closeButton.SceneObject.ActiveSelf);
        Assert.False(screen.timerText.SceneObject.ActiveSelf);
        Assert.Equal("", screen.timerText.Value);
    }
}
