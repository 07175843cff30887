/*
 * Checks how a player's progress and reports reach the backend: who uploads, what a post carries,
 * and when a LevelStats row counts as delivered. A row's uploaded column is 0 while its state is
 * pending and turns 1 when a reply confirms it; CheckLevelStatsToUpload sends pending rows again.
 * The tests change progress through Db, pump frames until the posts are answered, and then compare
 * the recorded requests with the rows.
 */
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

public class UploadTests : DataFixture
{
    /// <summary>
    /// Clears first, so that the levels the tests name come from the filled layout alone.
    /// </summary>
    private void Layout()
    {
        ClearContent();
        ProgressLayout.Fill(Db);
    }

    /// <summary>
    /// With logging at 2 a post goes out only for a beta tester or a player without ads; with 0 or
    /// 1 an ordinary player's post goes out too.
    /// </summary>
    [Theory]
    [InlineData(2, false, false, false)]
    [InlineData(2, true, false, true)]
    [InlineData(2, false, true, true)]
    [InlineData(0, false, false, true)]
    [InlineData(1, false, false, true)]
    public void TheLoggingSwitchKeepsOrdinaryPlayersOfReleaseBuildsFromUploading(int logging, bool beta, bool noAds, bool posts)
    {
        // Made a release build before anything else, since the switch is tested for release builds
        // only.
        Restart(o => o.IsDevelopmentBuild = false);
        Layout();
        SetConfig("logging", logging.ToString());
        Db.isBetaTester = beta;
        if (noAds)
            Player.SetNoAds();
        Db.DidSolveLevel(1001, 3);
        if (posts)
            Assert.True(Pump(() => Db.GetLevelStats(1001)!.uploaded == 1));
        else
            StepFrames(180);
        // A post that must not happen cannot be waited for, so the quiet case has run 180 frames
        // before this check.
        Assert.Equal(posts, Backend.RequestsTo("set_levelstats.php").Count > 0);
        Assert.Equal(posts ? 1 : 0, Db.GetLevelStats(1001)!.uploaded);
    }

    [Fact]
    public void ACompressedSolutionGoesOutAsAPlainFormWithItsTextWhole()
    {
        Backend.Reply("wizards/upload_compressed_solution.php", BackendReply.Json(new System.Text.Json.Nodes.JsonObject { ["error"] = 0 }), checksummed: false);
        Db.user_id = "4711";
        // Base64 carries "+", "/" and "=", which the form must escape and the backend gets back as sent.
        var compressed = SolutionText.Compress("{\"sections\":[{\"points\":[1,2,3]}],\"frames\":[" + string.Join(",", Enumerable.Range(0, 200)) + "]}");
        Assert.Matches("[+/=]", compressed);

        Db.UploadCompressedSolution(1012, compressed);
        // Waits for the "Post" object to be gone as well, so the request is finished and not just
        // sent.
        Assert.True(Pump(() => Backend.RequestsTo("wizards/upload_compressed_solution.php").Count == 1 && SceneObject.Find("Post") == null));

        var request = Backend.RequestsTo("wizards/upload_compressed_solution.php").Single();
        // The list is compared whole, so the order of the fields and the unchanged text of the
        // solution are both fixed.
        Assert.Equal([new("user_id", "4711"), new("solution_zip", compressed), new("level_id", "1012")], request.Fields);
        Assert.False(request.Headers.ContainsKey("VXchksum"));
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
    }

    [Fact]
    public void TheUploadCarriesTheRowsValuesAndTheSolvesStars()
    {
        Layout();
        Db.AddTimeSpent(1001, 12f);
        Db.DidRestartLevel(1001);
        Db.DidSolveLevel(1001, 3);
        // The first solve's post is confirmed before the second solve, which keeps the two
        // requests apart; the second is then found by its stars.
        Assert.True(Pump(() => Db.GetLevelStats(1001)!.uploaded == 1));
        Db.DidSolveLevel(1001, 1);
        Assert.True(Pump(() => Backend.RequestsTo("set_levelstats.php").Any(r => r.IntField("stars") == 1)));
        var request = Backend.RequestsTo("set_levelstats.php").Single(r => r.IntField("stars") == 1);
        Assert.Equal(["user_id", "level_id", "unlocked", "solved", "solution_unlocked", "time_spent", "restarts", "solved_times",
            "stars", "first_app_version", "solved_levels", "score", "important"], request.Fields.Select(f => f.Key));
        // Two solves of the same level give solved_times 2 but solved_levels 1.
        Assert.Equal((12, 1, 2, 1, 1), (request.IntField("time_spent"), request.IntField("restarts"), request.IntField("solved_times"),
            request.IntField("important"), request.IntField("solved_levels")));
        // The field stars holds the latest solve's 1, while the score is still 3: a weaker repeat
        // does not lower it.
        Assert.Equal(3, request.IntField("score"));
        Assert.Equal("2024-06-01 12:00:00", Engine.Device.Preferences.GetString("last_login"));
    }

    [Fact]
    public void PendingRowsGoOutAgainAtSignInAtMost21AtATime()
    {
        Layout();
        // With the backend switched off the 30 rows (20 unlocked, 10 with stars) are stored
        // without a post and stay pending. The first check then sends 21 of them and the second
        // the other 9.
        GameGlobals.server_backend = false;
        for (var i = 1; i <= 20; i++)
            Db.UnlockLevel(1000 + i);
        foreach (var id in new[] { 2001, 2002, 3001, 3002, 5001, 5002, 9001, 9002, 6001, 2003 })
            Db.SetLevelStars(id, 2);
        GameGlobals.server_backend = true;

        Db.CheckLevelStatsToUpload();
        Assert.True(Pump(() => Count("LevelStats", "uploaded = 1") == 21));
        Assert.Equal(21, Backend.RequestsTo("set_levelstats.php").Count);
        // Posts sent again carry important = 0, unlike the post made directly after a solve, which
        // carries 1.
        Assert.All(Backend.RequestsTo("set_levelstats.php"), r => Assert.Equal(0, r.IntField("important")));
        Assert.Equal(2, Backend.RequestsTo("set_levelstats.php").First(r => r.IntField("level_id") == 2001).IntField("stars"));

        Db.CheckLevelStatsToUpload();
        Assert.True(Pump(() => Count("LevelStats", "uploaded = 0") == 0));
    }

    [Fact]
    public void AReplyConfirmsARowOnlyIfItHasNotChangedSinceThatPost()
    {
        Layout();
        // The first post's reply is held back until after the row has changed again and the second post failed.
        BackendGate first = Backend.Hold("set_levelstats.php", r => r.IntField("solved_times") == 1);
        Data.Fault("set_levelstats.php", BackendReply.ServerError(), r => r.IntField("solved_times") == 2);
        Db.DidSolveLevel(1001, 2);
        Db.DidSolveLevel(1001, 3);
        Assert.True(Pump(() => Backend.RequestsTo("set_levelstats.php").Count(r => r.IntField("level_id") == 1001) == 2));
        // Both must have happened before the gate opens: the first reply still held, the second
        // post already failed. Only then does a good reply arrive for a state the row no longer
        // has.
        Assert.True(Pump(() => first.Held == 1 && Logged("Failed with error:")));
        first.Open();
        Assert.True(PumpAnswered("set_levelstats.php"));
        // The late reply speaks for one solve while the row holds two, so the row stays pending
        // and the next check sends it.
        Assert.Equal(0, Db.GetLevelStats(1001)!.uploaded);

        Data.ClearFaults();
        Db.CheckLevelStatsToUpload();
        Assert.True(Pump(() => Db.GetLevelStats(1001)!.uploaded == 1));
    }

    [Fact]
    public void AFailedUploadLeavesTheRowPending()
    {
        Layout();
        // The backend does answer here, but with text that cannot be parsed, which must count as a
        // failure too.
        Data.Fault("set_levelstats.php", BackendReply.MalformedJson());
        Db.UnlockLevel(1005);
        Assert.True(PumpAnswered("set_levelstats.php"));
        Assert.Equal(0, Db.GetLevelStats(1005)!.uploaded);
    }

    /// <summary>
    /// Neither report needs a LevelStats row or a call of CheckLevelStatsToUpload: each call leads
    /// to its own post.
    /// </summary>
    [Fact]
    public void SkipsAndSpentHintsAreReportedWithoutWaiting()
    {
        Db.ReportLevelSkipped(1009);
        Db.consumeSolution(-1, 2);
        Assert.True(Pump(() => Data.Skipped.Count == 1 && Data.Consumed.Count == 1));
        Assert.Equal((1009, 1), (Data.Skipped.Single().IntField("level_id"), Data.Skipped.Single().IntField("skipped")));
        Assert.Equal((-1, 2), (Data.Consumed.Single().IntField("amount"), Data.Consumed.Single().IntField("solutions")));
    }
}
