/*
 * Runs the solution downloads of the database object against a test backend and checks which
 * requests go out, what ends up stored and what the player is shown. Tests that use the database
 * call Layout first, then set the level, fault or setting they need and start a download. Answers
 * arrive over later frames, so Pump waits for a condition, while StepFrames lets time pass where
 * no request is expected. The prefetch posts a list of levels to get_solutions.php; quiet and
 * critical downloads post to get_solution.php.
 */
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

public class SolutionDownloadTests : DataFixture
{
    private GameView _view = null!;

    /// <summary>
    /// Rebuilds the content and a fresh view, and gives the backend a solution for six levels. The
    /// six share one minimal text, so the tests can only tell whether a solution is stored, not
    /// which one.
    /// </summary>
    private void Layout()
    {
        ClearContent();
        ProgressLayout.Fill(Db);
        _view = new SceneObject("GameView").AddComponent<GameView>().WithHintStatus();
        foreach (var id in new[] { 1001, 1002, 1003, 2001, 5001, 6001 })
            Data.Solutions.Add(DataBackend.Solution(id, SolutionText.Compress("{\"sectionList\":[]}"), "2024-05-01 00:00:00"));
    }

    /// <summary>
    /// Of five unlocked levels, 1002 drops out as solved and 1003 because it already has a solution
    /// row, which leaves three, as many as the call allows. The expected order 1001, 5001, 2001 is
    /// neither the unlock order nor the numeric one, so it has to come from the layout.
    /// </summary>
    [Fact]
    public void ThePrefetchAsksForOpenUnsolvedLevelsWithoutASolutionInPlayOrder()
    {
        Layout();
        foreach (var id in new[] { 5001, 2001, 1003, 1002, 1001 })
            Db.UnlockLevel(id);
        Db.DidSolveLevel(1002, 3);
        Db.UpdateSolution(1003, "", "2024-01-01 00:00:00", 1);
        // Drops whatever was requested during the setup, so that Single below sees the prefetch
        // alone.
        Backend.ClearRequests();

        Db.DownloadMissingSolutionsForUnlockedUnsolvedLevels(3);

        Assert.True(PumpAnswered("get_solutions.php"));
        var request = Backend.RequestsTo("get_solutions.php").Single();
        Assert.Equal("(1001,5001,2001)", request.Field("level_ids"));
        // Storing may come some frames after the answer, so this waits for one level before the
        // others are read.
        Assert.True(Pump(() => Db.GetLevelSolution(5001) != null));
        Assert.NotNull(Db.GetLevelSolution(1001));
        Assert.Null(Db.GetLevelSolution(1002));
    }

    [Fact]
    public void WithNothingMissingThePrefetchPostsNothing()
    {
        Layout();
        Db.DownloadMissingSolutionsForUnlockedUnsolvedLevels(25);
        // Gives a request that should not exist time to show up before its absence is checked.
        StepFrames(180);
        Assert.Empty(Backend.RequestsTo("get_solutions.php"));
        Assert.True(Logged("no solutions missing"));
    }

    /// <summary>
    /// A list is accepted as integers between parentheses, separated by single commas. Missing
    /// parentheses, an empty item, an exponent or an empty list makes ParseLevelIds return null.
    /// </summary>
    [Theory]
    [InlineData("(1001,1002)", true)]
    [InlineData("(1001)", true)]
    [InlineData("(1001) OR 1=1", false)]
    [InlineData("(1001,2 UNION SELECT 1)", false)]
    [InlineData("1001,1002", false)]
    [InlineData("(1001,,1002)", false)]
    [InlineData("(1e3)", false)]
    [InlineData("()", false)]
    public void TheBackendTakesLevelIdsOnlyAsIntegers(string list, bool accepted) =>
        Assert.Equal(accepted, DataBackend.ParseLevelIds(list) != null);

    [Fact]
    public void ACraftedLevelListIsRefusedByTheBackendAndStoresNothing()
    {
        Layout();
        Db.GetSolutions("(1001) OR 1=1");
        Assert.True(PumpAnswered("get_solutions.php"));
        Assert.Null(Db.GetLevelSolution(1001));
    }

    /// <summary>
    /// Downloads run when the setting is 1 or 2, or when the player is a wizard or an admin; with 0
    /// and neither flag nothing is posted. Stage 2 yields two requests here, one of them for level
    /// 2001.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(0, true, false, true)]
    [InlineData(0, false, true, true)]
    [InlineData(1, false, false, true)]
    [InlineData(2, false, false, true)]
    public void TheQuietDownloadsFollowThePrefetchPolicy(int quietly, bool wizard, bool admin, bool downloads)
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
    public void ACriticalDownloadPlaysTheHintForTheLevelStillInPlay()
    {
        Layout();
        Manager.level = Db.GetLevelForID(1001);
        _view.Show();
        var state = UIManager.state;
        UIManager.state = GameState.gameView;
        Db.GetSolutionCritical(1001);
        // The result is kept rather than asserted at once, so that the shared UI state is put back
        // even when the wait fails.
        bool played = Pump(() => Logged("solution of level 1001 arrived; playing the hint"));
        UIManager.state = state;
        Assert.True(played);
        Assert.NotNull(Db.GetLevelSolution(1001));
    }

    [Fact]
    public void ACriticalDownloadThatAnswersAfterThePlayerLeftStartsNoHint()
    {
        Layout();
        BackendGate reply = Backend.Hold("get_solution.php");
        Manager.level = Db.GetLevelForID(1001);
        Db.GetSolutionCritical(1001);
        // The request must have reached the backend before the level changes; otherwise the test
        // would not cover an answer that comes late.
        Assert.True(Pump(() => reply.Held == 1));
        Manager.level = Db.GetLevelForID(1002);
        reply.Open();
        // The late solution is still stored for 1001; only the hint is dropped.
        Assert.True(Pump(() => Db.GetLevelSolution(1001) != null));
        Assert.True(Pump(() => Logged("arrived after the level was left")));
        Assert.False(Logged("playing the hint"));
    }

    [Fact]
    public void AFailedCriticalDownloadOffersToTryAgain()
    {
        Layout();
        var popup = new SceneObject("Popup").AddComponent<PopupView>().WithLabels();
        Preferences.SetInt("show_fps", 1);
        Manager.level = Db.GetLevelForID(1001);
        Data.Fault("get_solution.php", BackendReply.ServerError());
        Db.GetSolutionCritical(1001);
        // Read without pumping: the mark is set within the call itself, before any answer.
        Assert.Equal("D", _view.hintDebugText!.Value);
        Assert.True(Pump(() => _view.hintDebugText!.Value == "F"));
        Assert.Equal(("Downloading...", "Try again"), (popup.titleText!.Value, popup.acceptButtonLabel));

        // The fault has to go before the tap, or the second request would fail like the first.
        Data.ClearFaults();
        popup.OKButtonTapped();
        Assert.True(Pump(() => _view.hintDebugText!.Value == "OK" || Db.GetLevelSolution(1001) != null));
        Assert.Equal(2, Backend.RequestsTo("get_solution.php").Count);
    }

    /// <summary>
    /// Without the key the notice is the same whether the network is reachable or not, and no
    /// request is posted. Going back to reachable shows that the result does not depend on the taps
    /// before it.
    /// </summary>
    [Fact]
    public void WithoutABackendKeyTheHintSaysItsSolutionCannotBeFetchedOffline()
    {
        Layout();
        var popup = new SceneObject("Popup").AddComponent<PopupView>().WithLabels();
        Manager.level = Db.GetLevelForID(1001);
        Settings.Override(VXPostServer.SecretSetting, "");
        foreach (bool reachable in new[] { true, false, true })
        {
            NetworkReachability.Query = () => reachable;
            // Cleared so that the title left by the previous round cannot satisfy the wait.
            popup.titleText!.Value = "";
            Db.GetSolutionCritical(1001);
            Assert.True(Pump(() => popup.titleText!.Value == GameView.OfflineHintTitle), popup.titleText!.Value);
            Assert.Equal((GameView.OfflineHintBody, "OK", ""), (popup.bodyText!.Value, popup.acceptButtonLabel, popup.declineButtonLabel));
        }
        Assert.Empty(Backend.RequestsTo("get_solution.php"));
    }

    /// <summary>
    /// While offline, the first tap shows the notice, the second sends a request all the same, and
    /// the third shows the notice again with the request count still at one. The server error keeps
    /// a solution from being stored between the taps.
    /// </summary>
    [Fact]
    public void OfflineHintTapsAlternateBetweenTheNoticeAndARequest()
    {
        Layout();
        var popup = new SceneObject("Popup").AddComponent<PopupView>().WithLabels();
        NetworkReachability.Query = () => false;
        Data.Fault("get_solution.php", BackendReply.ServerError());
        Manager.level = Db.GetLevelForID(1001);

        Db.GetSolutionCritical(1001);
        Assert.Equal("No internet connection?", popup.titleText!.Value);
        Assert.Empty(Backend.RequestsTo("get_solution.php"));

        Db.GetSolutionCritical(1001);
        Assert.True(Pump(() => popup.titleText!.Value == "Downloading..."));
        Assert.Single(Backend.RequestsTo("get_solution.php"));

        popup.titleText!.Value = "";
        Db.GetSolutionCritical(1001);
        Assert.Equal("No internet connection?", popup.titleText!.Value);
        Assert.Single(Backend.RequestsTo("get_solution.php"));
    }

    /// <summary>
    /// Unlike a critical download, a failed quiet one leaves the popup untouched and stores
    /// nothing.
    /// </summary>
    [Fact]
    public void AFailedQuietDownloadIsOnlyNoted()
    {
        Layout();
        var popup = new SceneObject("Popup").AddComponent<PopupView>().WithLabels();
        Data.Fault("get_solution.php", BackendReply.PlainTextPage());
        Db.GetSolutionQuietly(1001);
        Assert.True(PumpAnswered("get_solution.php"));
        Assert.Null(Db.GetLevelSolution(1001));
        Assert.Equal("", popup.titleText!.Value);
    }
}
