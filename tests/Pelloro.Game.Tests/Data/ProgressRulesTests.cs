/*
 * Pins down the rules of player progress: what solving, unlocking and locking do to a level's row,
 * the score and the posts to the backend, when stages open, which level comes next, and how
 * counts, release dates, versions and level names are worked out. Many tests begin with Layout,
 * which swaps the fixture's content for the small one of ProgressLayout; others build a single
 * stage of their own. They then act through Db and read back rows, Player.score, the log or the
 * backend's requests. Posts have to be pumped before they are looked up.
 */
namespace Pelloro.Game.Tests.Data;

public class ProgressRulesTests : DataFixture
{
    /// <summary>
    /// The old content is cleared first, so that counts and searches see just the layout's stages
    /// and levels. A release date in the past makes stage 3 reachable.
    /// </summary>
    private void Layout(string stage3Release = "2024-06-08 12:00:00")
    {
        ClearContent();
        ProgressLayout.Fill(Db, stage3Release);
    }

    /// <summary>
    /// The columns are the stars of earlier solves, the stars of this solve, whether it is the
    /// first, the stars kept and the solve count. After a solve with 1 star, one with 2 stores 2
    /// and counts 2; after 3 stars, one with 1 leaves 3.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 3, true, 3, 1)]
    [InlineData(new[] { 3 }, 1, false, 3, 2)]
    [InlineData(new[] { 1 }, 2, false, 2, 2)]
    [InlineData(new[] { 2, 1 }, 3, false, 3, 3)]
    public void ASolveKeepsTheBestStarsAndCountsEverySolve(int[] earlier, int stars, bool first, int stored, int times)
    {
        Layout();
        foreach (var s in earlier)
            Db.DidSolveLevel(1005, s);
        // Read after the earlier solves, so that the difference shows this solve alone.
        var score = Player.score;

        Assert.Equal(first, Db.DidSolveLevel(1005, stars));

        var row = Db.GetLevelStats(1005)!;
        Assert.Equal((1, 1, stored, times, 0), (row.solved, row.unlocked, row.stars, row.solved_times, row.uploaded));
        Assert.Equal(first ? score + 1 : score, Player.score);
        Assert.True(PumpAnswered("set_levelstats.php"));
        // Posts run side by side, so they may arrive in any order; this solve's post carries its count.
        var posted = Backend.RequestsTo("set_levelstats.php").Single(r => r.IntField("level_id") == 1005 && r.IntField("solved_times") == times);
        // The post carries the stars of this solve and not the best ones: with 3 stored and 1 just
        // earned, it says 1.
        Assert.Equal((stars, 1, 1), (posted.IntField("stars"), posted.IntField("important"), posted.IntField("solved")));
    }

    /// <summary>
    /// The solve is still recorded and reported as a first one; only the score, which counts live
    /// levels, stays at 0.
    /// </summary>
    [Theory]
    [InlineData(2003)] // in review
    [InlineData(4242)] // no content row
    public void AFirstSolveOfALevelThatIsNotLiveLeavesTheScore(int level)
    {
        Layout();
        Assert.True(Db.DidSolveLevel(level, 2));
        Assert.Equal(0, Player.score);
        Assert.True(Db.IsLevelSolved(level));
    }

    /// <summary>
    /// Seconds are cut to whole ones, so 14.7 adds 14 and 0.9 adds nothing. The 100 seconds and the
    /// second restart come after the solve and leave the row as it was.
    /// </summary>
    [Theory]
    [InlineData(14.7f, 14)]
    [InlineData(0.9f, 0)]
    public void TimeAndRestartsCountOnlyUntilTheFirstSolve(float seconds, int added)
    {
        Layout();
        Db.AddTimeSpent(1001, seconds);
        Db.DidRestartLevel(1001);
        Db.DidSolveLevel(1001, 3);
        Db.AddTimeSpent(1001, 100f);
        Db.DidRestartLevel(1001);
        var row = Db.GetLevelStats(1001)!;
        Assert.Equal((added, 1), (row.time_spent, row.restarts));
    }

    [Fact]
    public void LockingResetsProgressButLowersTheScoreOnlyForASolvedLevel()
    {
        Layout();
        Db.UnlockSolution(1002);
        Db.UnlockSolution(1003);
        Db.DidSolveLevel(1002, 3);
        Db.UnlockLevel(1003);
        Assert.Equal(1, Player.score);

        // Only 1002 was solved. Locking 1003, merely open, and 1004, never touched, must not take
        // the score below 0.
        Db.LockLevel(1002);
        Db.LockLevel(1003);
        Db.LockLevel(1004);

        Assert.Equal(0, Player.score);
        var row = Db.GetLevelStats(1002)!;
        Assert.Equal((0, 0, 0, 0, 0), (row.unlocked, row.solved, row.time_spent, row.restarts, row.stars));
        // The solve count outlives the lock, while the unlocked hint does not.
        Assert.Equal((1, 0), (row.solved_times, row.solution_unlocked));
        Assert.False(Db.TestSolutionUnlocked(1002));
        Assert.False(Db.TestSolutionUnlocked(1003));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnlockingALockedLevelWritesAndPostsItWhateverTheUploadFlagSays(bool upload)
    {
        Layout();
        Log.Clear();
        Db.UnlockLevel(1003, upload);
        Assert.True(Logged("Unlock level:1003"));
        Assert.Equal(1, Db.GetLevelStats(1003)!.unlocked);
        Assert.True(PumpAnswered("set_levelstats.php"));
        var posted = Backend.RequestsTo("set_levelstats.php").Single(r => r.IntField("level_id") == 1003);
        Assert.Equal((1, 0), (posted.IntField("unlocked"), posted.IntField("stars")));
    }

    [Fact]
    public void UnlockingAnOpenLevelWritesAndPostsNothing()
    {
        Layout();
        Db.UnlockLevel(1003);
        // Cleared between the two calls, so that a line found below could only come from the
        // second one.
        Log.Clear();
        Db.UnlockLevel(1003);
        Assert.False(Logged("Unlock level:1003"));
        Assert.True(PumpAnswered("set_levelstats.php"));
        Assert.Single(Backend.RequestsTo("set_levelstats.php"), r => r.IntField("level_id") == 1003);
        Assert.Equal(0, Backend.RequestsTo("set_levelstats.php").Single(r => r.IntField("level_id") == 1003).IntField("stars"));
    }

    /// <summary>
    /// Each row gives the solved levels of stage 1, the beta flag and the first levels then open.
    /// Stage 2 opens at 18 and not at 17; 5001 is open with nothing solved, and the beta flag alone
    /// opens nothing more.
    /// </summary>
    public static TheoryData<int, bool, int[]> StageOpenings => new()
    {
        { 0, false, new[] { 1001, 5001 } },
        { 17, false, new[] { 1001, 5001 } },
        { 18, false, new[] { 1001, 2001, 5001 } },
        { 20, false, new[] { 1001, 2001, 5001 } },
        { 0, true, new[] { 1001, 5001 } },
    };

    [Theory]
    [MemberData(nameof(StageOpenings))]
    public void StagesOpenEvery18SolvedLevelsOfTheirOwnPicker(int solved, bool betaTester, int[] openFirstLevels)
    {
        Layout();
        Db.isBetaTester = betaTester;
        ProgressLayout.SolveStageOne(Db, solved);
        Db.CheckUnlockStages();

        // The first levels of stages 1, 2, 3, 101 and 102. Where keeps this order, so the expected
        // arrays must follow it.
        var firsts = new[] { 1001, 2001, 3001, 5001, 6001 };
        var open = firsts.Where(id => Db.GetLevelStats(id)?.unlocked == 1).ToArray();
        Assert.Equal(openFirstLevels, open);
        Assert.Equal(openFirstLevels.Contains(2001), !Db.IsStageLocked(2));
        Assert.True(Db.IsStageLocked(3));
    }

    [Fact]
    public void ABetaTesterCountsStagesInReviewAsPositions()
    {
        Layout();
        Db.isBetaTester = true;
        // These ids have no content row, so the solves belong to no stage.
        for (var i = 0; i < 18; i++)
            Db.DidSolveLevel(7000 + i, 3);
        Assert.Equal(new[] { 101, 102 }, Db.GetStages(2).Select(s => s.id));
        // Positions count from 0 within the picker: 101 is at 0 and 102, in review, at 1. A stage
        // that does not exist gives -1.
        Assert.Equal(1, Db.GetStageIndex(102));
        Db.isBetaTester = false;
        Assert.Equal(-1, Db.GetStageIndex(4711));
        Assert.Equal(new[] { 101 }, Db.GetStages(2).Select(s => s.id));
    }

    public static TheoryData<string, int, int, int, int, bool> NextLevels => new()
    {
        // case, level just solved, stage-1 levels solved before it, expected level, expected stage, stage will open
        { "next in stage", 1001, 1, 1002, 1, false },
        { "into the next stage once earned", 1020, 20, 2001, 2, true },
        { "next stage not yet earned", 1020, 10, 1011, 1, false },
        { "next stage not released", 2002, 19, 1020, 1, false },
        { "level in no stage", 9002, 0, 9002, 0, false },
        { "unknown level", 4711, 0, 4711, 0, false },
    };

    [Theory]
    [MemberData(nameof(NextLevels))]
    public void TheNextLevelFollowsTheStagesAndTheirRelease(string _, int level, int solvedFirst, int nextLevel, int nextStage, bool opens)
    {
        Layout();
        // A level must be open to be offered when the search falls back. With 1001 to 1010 and
        // 1020 solved, 11 are too few for stage 2, and 1011 is the first one left.
        for (var i = 1; i <= 20; i++)
            Db.UnlockLevel(1000 + i);
        ProgressLayout.SolveStageOne(Db, solvedFirst);
        // Solving 2001 as well leaves nothing open in stage 2, so 1020 is the one unsolved level
        // to go back to.
        if (level == 2002)
            Db.DidSolveLevel(2001, 3);
        Db.DidSolveLevel(level, 3);

        var next = Db.FindNextLevelInfo(level);

        Assert.Equal((nextLevel, nextStage, opens), (next.level_id, next.stage_id, next.stageWillBeUnlocked));
    }

    [Fact]
    public void TheFirstLevelOfAnEarnedStageIsUnlockedWhenTheRoadReachesIt()
    {
        Layout();
        ProgressLayout.SolveStageOne(Db, 20);
        // Without a row for 2001, the unlocked value below can only come from FindNextLevelInfo
        // itself.
        LocalDB.ExecuteNonQuery(Db.playerDB.connection, "DELETE FROM LevelStats WHERE level_id = 2001");
        var next = Db.FindNextLevelInfo(1020);
        Assert.Equal(2001, next.level_id);
        Assert.Equal(1, Db.GetLevelStats(2001)!.unlocked);
    }

    [Fact]
    public void WithEverythingSolvedTheLastOpenLevelStays()
    {
        Layout("2020-01-01 00:00:00");
        ProgressLayout.SolveStageOne(Db, 20);
        // With these four, all 24 live levels of the normal stages are solved. The insane levels
        // are not, yet the search does not cross over to them.
        foreach (var id in new[] { 2001, 2002, 3001, 3002 })
            Db.DidSolveLevel(id, 3);
        Assert.Equal(3002, Db.FindNextLevelInfo(3002).level_id);
        Assert.Equal(3002, Db.FindNextUnsolvedLevel(3002));
        Assert.True(Logged("keep same"));
    }

    [Fact]
    public void TheUnsolvedSearchLooksAheadFirstAndThenFromTheStart()
    {
        Layout("2020-01-01 00:00:00");
        Db.UnlockLevel(1003);
        Db.UnlockLevel(3002);
        Db.DidSolveLevel(2001, 3);
        // 2002 is nearer but was not unlocked, so the search passes it and finds 3002. Once that
        // is solved nothing lies ahead, and it begins again at 1001.
        Assert.Equal(3002, Db.FindNextUnsolvedLevel(2001));
        Db.DidSolveLevel(3002, 3);
        Assert.Equal(1001, Db.FindNextUnsolvedLevel(2001));
        Log.Clear();
        Assert.Equal(1003, Db.FindNextUnsolvedLevel(1003));
        Assert.False(Logged("FirstUnreleasedStageID:"));
    }

    [Fact]
    public void CountsAndSumsFollowPickersStagesAndState()
    {
        Layout();
        Assert.Equal((0, 0, 0, 0), (Db.GetNumberOfSolvedLevels(-1), Db.GetPlayerStarsInPicker(1), Db.GetTotalTimeSpent(), Db.GetTotalSolutionsUnlocked()));

        Db.DidSolveLevel(1001, 3);
        Db.DidSolveLevel(1002, 2);
        Db.DidSolveLevel(2003, 3); // in review: solved, but no stars in the sums
        Db.DidSolveLevel(5001, 1);
        Db.DidSolveLevel(7777, 3); // no content row
        Db.AddTimeSpent(1003, 10f);
        Db.AddTimeSpent(1004, 25.5f);
        Db.UnlockSolution(1001);

        // Five levels were solved, but 7777 has no content row and drops out even of the count
        // over all pickers.
        Assert.Equal(4, Db.GetNumberOfSolvedLevels(-1));
        Assert.Equal(3, Db.GetNumberOfSolvedLevels(1));
        Assert.Equal(1, Db.GetNumberOfSolvedLevels(2));
        // 3 and 2 stars from 1001 and 1002; the 3 of level 2003 are left out because it is in
        // review.
        Assert.Equal(5, Db.GetPlayerStarsInPicker(1));
        Assert.Equal(1, Db.GetPlayerStarsInPicker(2));
        Assert.Equal(5, Db.GetPlayerStarsInStage(1));
        Assert.Equal(0, Db.GetPlayerStarsInStage(2));
        // 10 and 25, since the half second of 25.5 is cut off.
        Assert.Equal(35, Db.GetTotalTimeSpent());
        Assert.Equal(1, Db.GetTotalSolutionsUnlocked());
        // Live levels of live stages with ids up to 11: stages 1, 2 and 3 (stage 3 is live, not yet released).
        Assert.Equal(24, Db.GetNumberOfStageLevels(1));
        // The insane picker's released stage 101 raises the bound, so every live stage up to it counts.
        Assert.Equal(26, Db.GetNumberOfStageLevels(2));
    }

    /// <summary>
    /// Seconds count from noon and are cut towards zero: 11:59:57.5 is 2.5 seconds ago and gives
    /// -2. An unreadable date counts as released, while a required version above the app's holds
    /// the stage back even with 0 seconds left.
    /// </summary>
    public static TheoryData<string, int, bool> Releases => new()
    {
        { "{}", 0, true },
        { "", 0, true },
        { "{\"release_date\":\"2024-06-01 13:00:00\"}", 3600, false },
        { "{\"release_date\":\"2024-06-01 11:59:57.5\"}", -2, true },
        { "{\"release_date\":\"not a date\"}", 0, true },
        { "{\"release_date\":\"2024-06-02 12:00:00\",\"required_app_version\":\"99.0\"}", 86400, false },
        { "{\"required_app_version\":\"99.0\"}", 0, false },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void ReleaseDatesCountFromNowInUtc(string stagedata, int seconds, bool released)
    {
        // A fixed clock makes the expected seconds exact.
        Time.NowOverride = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        ClearContent();
        Db.UpdateStage(5, "S", ProgressLayout.Long, 2, 0, stagedata, 0, 1, 1f);
        var stage = Db.GetStageForID(5)!;
        Assert.Equal(seconds, stage.SecondsTilRelease(false));
        Assert.Equal(released, stage.IsReleased(false));
    }

    /// <summary>
    /// The theme list below has two entries, so 0 finds the picture, 1 names a path without one,
    /// and 2 and -1 lie outside the list.
    /// </summary>
    [Theory]
    // theme index, whether a picture lies under "Stage/" + the theme's illustration path
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void AStageHasAnIllustrationWhenItsThemesPictureIsPackaged(int themeIndex, bool has)
    {
        const string pictured = "Tests/StageIllustration";
        // Registered only if absent, as an earlier case may already have done it.
        if (!Assets.Exists("Stage/" + pictured))
            Assets.Register("Stage/" + pictured, new SpritePainter(4, 4, "StageIllustration").ToSprite());
        Manager.themePack = new ThemePack { themeList = [new Theme { illPath = pictured }, new Theme { illPath = "Tests/Unpainted" }] };
        ClearContent();
        Db.UpdateStage(5, "S", ProgressLayout.Long, 2, themeIndex, "{}", 0, 1, 1f);
        Assert.Equal(has, Db.GetStageForID(5)!.HasIllustration());
    }

    [Fact]
    public void ABetaTesterSeesAStageBeforeItsRelease()
    {
        Time.NowOverride = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        ClearContent();
        Db.UpdateStage(5, "S", ProgressLayout.Long, 2, 0, "{\"release_date\":\"2024-06-01 13:00:00\"}", 0, 1, 1f);
        Db.isBetaTester = true;
        var stage = Db.GetStageForID(5)!;
        Assert.Equal(0, stage.SecondsTilRelease(true));
        // The argument decides, not Db.isBetaTester: the flag is set here and false still gives
        // the full hour.
        Assert.Equal(3600, stage.SecondsTilRelease(false));
        Assert.True(stage.IsReleased(true));
    }

    /// <summary>
    /// When the shared numbers are equal, the version with fewer parts is the older one, so 1.0 is
    /// older than 1.0.0. The part that is no number does not make 1.0.x older than 1.0.
    /// </summary>
    [Theory]
    [InlineData("1.0", "1.0.5", true)]
    [InlineData("1.0.5", "1.0.6", true)]
    [InlineData("1.1.0", "1.1", false)]
    [InlineData("1.0", "1.0.0", true)]
    [InlineData("2.3", "2.3", false)]
    [InlineData("1.0.x", "1.0", false)]
    public void VersionsCompareNumberByNumber(string version, string than, bool older) =>
        Assert.Equal(older, AppVersions.IsOlder(version, than));

    [Fact]
    public void LevelNamesAndNumbersCountLiveLevelsAndStages()
    {
        Layout();
        Assert.Equal("Level 2 - 2", Db.GetNameOfLevel(2002));
        Assert.Equal("Level 1 - 20", Db.GetNameOfLevel(1020));
        // Levels in review or outside the stages have no place to count, so the name falls back to
        // the id.
        Assert.Equal("Level ID: 2003", Db.GetNameOfLevel(2003));
        Assert.Equal("Level ID: 9001", Db.GetNameOfLevel(9001));
        // The 20 live levels of stage 1 come first, then 2 of stage 2. Insane and unknown levels
        // give 0.
        Assert.Equal(22, Db.GetLevelNumber(2002));
        Assert.Equal(0, Db.GetLevelNumber(5001));
        Assert.Equal(0, Db.GetLevelNumber(4711));
    }

    [Fact]
    public void LevelNumbersDoNotDependOnTheDeviceCulture()
    {
        Layout();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes 2.5 with a comma, so a sort order turned into text or read back under
            // the device's culture would break the query or change the number.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(22, Db.GetLevelNumber(2002));
            Assert.Equal(2, Db.GetStageIndex(3));
            Db.UpdateLevel(2004, 2, 2.5f, 7, ProgressLayout.Long, 2, "{}", 1, 1);
            Assert.Equal(2.5f, Db.GetLevelForID(2004)!.sort_order);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
