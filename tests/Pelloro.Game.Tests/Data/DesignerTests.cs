/*
 * Exercises what a level designer's client exchanges with the backend: own levels, showroom levels
 * and comments, single levels, solutions and ratings. Each test puts rows into the backend double
 * through Data, calls a method of Db, then pumps frames until the reply has taken effect, because
 * a request is only answered while frames run. It then reads the stored rows through Db, the sync
 * stamps in Preferences, or the fields of the recorded request. Tests that look at a designer's
 * own rows set Db.user_id to 42 before they sync, since that id decides which levels and comments
 * count as their own.
 */
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

public class DesignerTests : DataFixture
{
    /// <summary>
    /// With no stamp stored yet, each sync sends its own default as last_sync. Once the replies are
    /// stored, both stamps move to the backend's time, which the next sync would send instead.
    /// </summary>
    [Fact]
    public void TheFirstDesignerSyncsAskFromTheirDefaultStamps()
    {
        Db.SyncMyLevels();
        Db.SyncShowroom();
        Assert.True(PumpAnswered("wizards/sync_my_levels.php", "wizards/sync_showroom.php"));
        var mine = Backend.RequestsTo("wizards/sync_my_levels.php").Single();
        Assert.Equal(("2019-01-01 00:00:00", -1), (mine.Field("last_sync"), mine.IntField("get_solutions")));
        Assert.Equal("2024-05-17 12:00:00", Backend.RequestsTo("wizards/sync_showroom.php").Single().Field("last_sync"));
        Assert.Equal(Data.Now, Preferences.GetString("my_levels"));
        Assert.Equal(Data.Now, Preferences.GetString("recent_levels_1"));
    }

    [Fact]
    public void OwnLevelsArriveWithTheirSolutionsAndTheMenuReloads()
    {
        var menu = new SceneObject("Menu").AddComponent<LevelEditorMenu>();
        // An empty list, not null, so that the wait below ends only when the sync resets it to
        // null, the sign for the menu to reload.
        menu.levels = new List<LocalDB.Level>();
        Db.user_id = "42";
        Data.Levels.Add(DataBackend.Level(8001, 0, 1f, "2024-05-30 10:00:00", state: 0, creator: 42));
        Data.Levels.Add(DataBackend.Level(8002, 0, 2f, "2024-05-30 10:00:00", state: 1, creator: 42));
        Data.Levels.Add(DataBackend.Level(8003, 0, 2f, "2024-05-30 10:00:00", state: 0, creator: 43));
        Data.Solutions.Add(DataBackend.Solution(8002, "{\"sectionList\":[]}", "2024-05-30 10:00:00"));
        Db.SyncMyLevels();
        Assert.True(Pump(() => menu.levels == null));
        // Level 8003 has creator 43 and must stay out, and 8002 comes before 8001.
        Assert.Equal(new[] { 8002, 8001 }, Db.GetLevelsByCreator("42").Select(l => l.id));
        Assert.Equal(new[] { 8001 }, Db.GetLevelsByCreatorExcludingLive("42").Where(l => l.state == 0).Select(l => l.id));
        // The solution was sent as JSON text but is not stored as such.
        Assert.False(SolutionText.IsJson(Db.GetLevelSolution(8002)!.solution));
        Assert.Equal(8002, Db.FindNextLevelByMe(8001));
        // At the end of the list the search returns the level it started from: 8002 gives 8002.
        Assert.Equal(8002, Db.FindNextLevelByMe(8002));
        Assert.Equal(8001, Db.FindPrevLevelByMe(8002));
    }

    // The reply escapes what is not ASCII and the record's quotes; the stored record is the text that was sent.
    [Fact]
    public void ALevelsRecordIsStoredAsItWasSent()
    {
        const string record = "{\"creator\":\"Zoë \\\"🐚\\\"\",\"obstacles\":[]}";
        Db.user_id = "42";
        Data.Levels.Add(DataBackend.Level(8004, 0, 1f, "2024-05-30 10:00:00", state: 0, leveldata: record, creator: 42));
        Db.SyncMyLevels();
        // The stamp is the signal to wait for here; the level is read straight after it, so the
        // stamp must not be set before the rows are stored.
        Assert.True(Pump(() => Preferences.GetString("my_levels") == Data.Now));
        Assert.Equal(record, Db.GetLevelForID(8004)!.leveldata);
        Assert.Equal("Zoë \"🐚\"", Db.GetLevelDataForLevel(Db.GetLevelForID(8004)!).creator);
    }

    [Fact]
    public void CommentsKeepTheirReadMarkAndADesignersOwnNeverCount()
    {
        Db.user_id = "42";
        // The first comment is by user 9 and counts as unread; the second is by user 42, the
        // designer, and must not. The quotes in the first also have to survive being stored.
        Data.Comments.Add(new() { ["id"] = 1, ["user_id"] = 9, ["level_id"] = 9001, ["comment"] = "Nice 'one'", ["date"] = "2024-05-30", ["username"] = "ann" });
        Data.Comments.Add(new() { ["id"] = 2, ["user_id"] = 42, ["level_id"] = 9002, ["comment"] = "my note", ["date"] = "2024-05-30", ["username"] = "me" });
        Db.SyncShowroom();
        Assert.True(Pump(() => Db.GetLevelFeedbackForID(2) != null));
        Assert.True(Db.HasUnreadFeedback(9001));
        Assert.False(Db.HasUnreadFeedback(9002));
        Assert.Equal([9001], Db.LevelsWithUnreadFeedback());
        Db.SetFeedbackIsRead(9001);
        Assert.False(Db.HasUnreadFeedback(9001));

        // PumpAnswered looks for a recorded request to the script, and the first sync's would
        // already do. Clearing them makes it wait for the second, after which the comment must
        // still be marked read (0).
        Backend.ClearRequests();
        Db.SyncShowroom();
        Assert.True(PumpAnswered("wizards/sync_showroom.php"));
        Assert.Equal(("Nice 'one'", 0), (Db.GetLevelFeedbackForID(1)!.comment, Db.GetLevelFeedbackForID(1)!.unread));
    }

    // The comments are the only part of the reply written to the player's file: the disk fills before they are.
    [NeedsFact(MachineNeed.Root)]
    public void ShowroomCommentsThatCannotBeStoredKeepTheStampAndComeAgainWithTheNextSync()
    {
        using var disk = new SmallDisk(8 * 1024);
        // The restart opens the databases on the small disk, so the user id and the stamp are set
        // only after it.
        Restart(options => options.PersistentDataPath = disk.Path);
        Db.user_id = "42";
        const string before = "2024-05-20 00:00:00";
        Preferences.SetString("recent_levels_1", before);
        var comment = "Well made, though " + new string('x', 64 * 1024);
        Data.Comments.Add(new() { ["id"] = 7, ["user_id"] = 9, ["level_id"] = 9001, ["comment"] = comment, ["date"] = "2024-05-30", ["username"] = "ann" });

        disk.Fill();
        Db.SyncShowroom();
        Assert.True(PumpAnswered("wizards/sync_showroom.php"));
        Assert.Null(Db.GetLevelFeedbackForID(7));
        // The stamp must not move past a comment that was not stored, or later syncs would ask
        // only for newer ones and the comment would be lost.
        Assert.Equal(before, Preferences.GetString("recent_levels_1"));
        Assert.True(Logged("showroom comments: not all could be stored"));
        // Guards the test itself: without this line in the log, the store could have failed for a
        // reason other than a full disk.
        Assert.True(Logged("database or disk is full"), "the disk did not fill");

        disk.Free();
        Backend.ClearRequests();
        Db.SyncShowroom();
        Assert.True(PumpAnswered("wizards/sync_showroom.php"));
        // The repeated request asks from the old stamp, so the comment is sent again; it is now
        // stored whole and unread (1), and only then does the stamp advance.
        Assert.Equal(before, Backend.RequestsTo("wizards/sync_showroom.php").Single().Field("last_sync"));
        Assert.Equal((comment, 1), (Db.GetLevelFeedbackForID(7)!.comment, Db.GetLevelFeedbackForID(7)!.unread));
        Assert.Equal(Data.Now, Preferences.GetString("recent_levels_1"));
    }

    /// <summary>
    /// Level 9100 is dated daysAgo days before today: 16 falls outside the 15 days, 14 and 0
    /// inside, and -1 is tomorrow, which is not shown yet. An administrator still sees one from 300
    /// days ago.
    /// </summary>
    [Theory]
    [InlineData(false, 16, false)]
    [InlineData(false, 14, true)]
    [InlineData(false, 0, true)]
    [InlineData(false, -1, false)]
    [InlineData(true, 300, true)]
    public void TheShowroomCovers15DaysOrAYearForAdministrators(bool admin, int daysAgo, bool listed)
    {
        Db.isAdmin = admin;
        Db.UpdateLevel(9100, -1, 1f, 7, LocalDB.Stamp(Today.AddDays(-daysAgo)), 1, "{}", 1, 1);
        // Dated today, so its date cannot keep it out; it differs from 9100 in its sixth argument,
        // 2 instead of 1.
        Db.UpdateLevel(9101, -1, 1f, 7, LocalDB.Stamp(Today), 2, "{}", 1, 1);
        Assert.Equal(listed, Db.GetShowroomLevels().Any(l => l.id == 9100));
        Assert.DoesNotContain(Db.GetShowroomLevels(), l => l.id == 9101);
    }

    [Fact]
    public void ADeepLinkToTheDesignersUnsubmittedLevelAsksTheBackendNothing()
    {
        Db.InsertNewLevel(8100, 0, 1f, 0);
        Db.GetSpecificLevel(8100);
        Data.Levels.Add(DataBackend.Level(8101, 5, 1f, "2024-05-30 10:00:00"));
        Db.GetSpecificLevel(8101);
        Assert.True(Pump(() => Db.GetLevelForID(8101) != null));
        // Single covers both calls: the level made locally caused no request, and only 8101, not
        // held locally, was asked for, with the default stamp as its last change.
        var request = Backend.RequestsTo("wizards/get_specific_level.php").Single();
        Assert.Equal(("2019-03-01 00:00:00", 8101), (request.Field("last_level_change"), request.IntField("level_id")));
    }

    [Fact]
    public void ASolutionSyncWithoutALocalSolutionBecomesAQuietDownload()
    {
        Data.Solutions.Add(DataBackend.Solution(8200, "{\"sectionList\":[]}", "2024-05-30 10:00:00"));
        Db.SyncSolution(8200);
        Assert.True(Pump(() => Db.GetLevelSolution(8200) != null));
        // With nothing local to compare, the solution came by another script than the sync's.
        Assert.Empty(Backend.RequestsTo("wizards/sync_solution.php"));

        Data.Solutions[0] = DataBackend.Solution(8200, "{\"sectionList\":[{\"playbackFrames\":[],\"dragList\":[]}]}", "2024-05-31 10:00:00");
        Db.SyncSolution(8200);
        Assert.True(Pump(() => Db.GetLevelSolution(8200)!.last_change == "2024-05-31 10:00:00"));
        var request = Backend.RequestsTo("wizards/sync_solution.php").Single();
        // Now that a solution is held, the sync script is used. The field names are compared in
        // order and with repeats, so user_id is expected twice, first and last.
        Assert.Equal(["user_id", "level_id", "last_change", "user_id"], request.Fields.Select(f => f.Key));
    }

    [Fact]
    public void ARatingIsPosted()
    {
        // Checks that level and rating reach the backend in this order, and in one post.
        Db.SetLevelRating(9001, 4);
        Assert.True(Pump(() => Data.Ratings.Count == 1));
        Assert.Equal((9001, 4), Data.Ratings.Single());
    }
}
