using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

public class SolutionDownloadTests : DataFixture
{
    private GameView View = null!;

    private void Layout()
    {
        ClearContent();
        ProgressLayout.Fill(Db);
        View = new SceneObject("GameView").AddComponent<GameView>();
        foreach (var id in new[] { 1001, 1002, 1003, 2001, 5001, 6001 })
            Data.Solutions.Add(DataBackend.Solution(id, SolutionText.Compress("{\"sectionList\":[]}"), "2024-05-01 00:00:00"));
    }

    [Fact]
    public void The_prefetch_asks_for_open_unsolved_levels_without_a_solution_in_play_order()
    {
        Layout();
        foreach (var id in new[] { 5001, 2001, 1003, 1002, 1001 })
            Db.UnlockLevel(id);
        Db.DidSolveLevel(1002, 3);
        Db.UpdateSolution(1003, "", "2024-01-01 00:00:00", 1);
        Backend.ClearRequests();

        Db.DownloadMissingSolutionsForUnlockedUnsolvedLevels(3);

        Assert.True(PumpAnswered("get_solutions.php"));
        var request = Backend.RequestsTo("get_solutions.php").Single();
        Assert.Equal("(1001,5001,2001)", request.Field("level_ids"));
        Assert.True(Pump(() => Db.GetLevelSolution(5001) != null));
        Assert.NotNull(Db.GetLevelSolution(1001));
        Assert.Null(Db.GetLevelSolution(1002));
    }

    [Fact]
    public void With_nothing_missing_the_prefetch_posts_nothing()
    {
        Layout();
        Db.DownloadMissingSolutionsForUnlockedUnsolvedLevels(25);
        StepFrames(180);
        Assert.Empty(Backend.RequestsTo("get_solutions.php"));
        Assert.True(Logged("m:"));
    }

    [Theory]
    [InlineData("(1001,1002)", true)]
    [InlineData("(1001)", true)]
    [InlineData("(1001) OR 1=1", false)]
    [InlineData("(1001,2 UNION SELECT 1)", false)]
    [InlineData("1001,1002", false)]
    [InlineData("(1001,,1002)", false)]
    [InlineData("(1e3)", false)]
    [InlineData("()", false)]
    public void The_backend_takes_level_ids_only_as_integers(string list, bool accepted) =>
        Assert.Equal(accepted, DataBackend.ParseLevelIds(list) != null);

    [Fact]
    public void A_crafted_level_list_is_refused_by_the_backend_and_stores_nothing()
    {
        Layout();
        Db.GetSolutions("(1001) OR 1=1");
        Assert.True(PumpAnswered("get_solutions.php"));
        Assert.Null(Db.GetLevelSolution(1001));
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(0, true, false, true)]
    [InlineData(0, false, true, true)]
    [InlineData(1, false, false, true)]
    [InlineData(2, false, false, true)]
    public void The_quiet_downloads_follow_the_prefetch_policy(int quietly, bool wizard, bool admin, bool downloads)
    {
        Layout();
        SetConfig("download_solutions_quietly", quietly.ToString());
        Db.isWizard = wizard;
        Db.isAdmin = admin;
        Backend.ClearRequests();
        Db.DownloadSolutionsForStage(2);
        if (downloads)
            Assert.True(Pump(() => Backend.RequestsTo("get_solution.php").Count == 2) && PumpAnswered("get_solution.php"));
        else
            StepFrames(180);
        Assert.Equal(downloads ? 2 : 0, Backend.RequestsTo("get_solution.php").Count);
        Assert.Equal(downloads, Db.GetLevelSolution(2001) != null);
    }

    [Fact]
    public void A_critical_download_plays_the_hint_for_the_level_still_in_play()
    {
        Layout();
        Manager.level = Db.GetLevelForID(1001);
        View.Show();
        var state = UIManager.state;
        UIManager.state = GameState.gameView;
        Db.GetSolutionCritical(1001);
        bool played = Pump(() => Logged("solution of level 1001 arrived; playing the hint"));
        UIManager.state = state;
        Assert.True(played);
        Assert.NotNull(Db.GetLevelSolution(1001));
    }

    [Fact]
    public void A_critical_download_that_answers_after_the_player_left_starts_no_hint()
    {
        Layout();
        BackendGate reply = Backend.Hold("get_solution.php");
        Manager.level = Db.GetLevelForID(1001);
        Db.GetSolutionCritical(1001);
        Assert.True(Pump(() => reply.Held == 1));
        Manager.level = Db.GetLevelForID(1002);
        reply.Open();
        Assert.True(Pump(() => Db.GetLevelSolution(1001) != null));
        Assert.True(Pump(() => Logged("arrived after the level was left")));
        Assert.False(Logged("playing the hint"));
    }

    [Fact]
    public void A_failed_critical_download_offers_to_try_again()
    {
        Layout();
        var popup = new SceneObject("Popup").AddComponent<PopupView>();
        Preferences.SetInt("show_fps", 1);
        Manager.level = Db.GetLevelForID(1001);
        Data.Fault("get_solution.php", BackendReply.ServerError());
        Db.GetSolutionCritical(1001);
        Assert.Equal("D", View.hintStatusText);
        Assert.True(Pump(() => View.hintStatusText == "F"));
        Assert.Equal(("Downloading...", "Try again"), (popup.title, popup.acceptButtonLabel));

        Data.ClearFaults();
        popup.OKButtonTapped();
        Assert.True(Pump(() => View.hintStatusText == "OK" || Db.GetLevelSolution(1001) != null));
        Assert.Equal(2, Backend.RequestsTo("get_solution.php").Count);
    }

    [Fact]
    public void Offline_hint_taps_alternate_between_the_notice_and_a_request()
    {
        Layout();
        var popup = new SceneObject("Popup").AddComponent<PopupView>();
        NetworkReachability.Query = () => false;
        Data.Fault("get_solution.php", BackendReply.ServerError());
        Manager.level = Db.GetLevelForID(1001);

        Db.GetSolutionCritical(1001);
        Assert.Equal("No internet connection?", popup.title);
        Assert.Empty(Backend.RequestsTo("get_solution.php"));

        Db.GetSolutionCritical(1001);
        Assert.True(Pump(() => popup.title == "Downloading..."));
        Assert.Single(Backend.RequestsTo("get_solution.php"));

        popup.title = "";
        Db.GetSolutionCritical(1001);
        Assert.Equal("No internet connection?", popup.title);
        Assert.Single(Backend.RequestsTo("get_solution.php"));
    }

    [Fact]
    public void A_failed_quiet_download_is_only_noted()
    {
        Layout();
        var popup = new SceneObject("Popup").AddComponent<PopupView>();
        Data.Fault("get_solution.php", BackendReply.PlainTextPage());
        Db.GetSolutionQuietly(1001);
        Assert.True(PumpAnswered("get_solution.php"));
        Assert.Null(Db.GetLevelSolution(1001));
        Assert.Equal("", popup.title);
    }
}
