/*
 * Checks the host's frame: the order of callbacks, work posted to the main thread, the clocks,
 * scene loading and shutdown. Host comes from HostTest, and one Step runs one whole frame.
 * Recorder components and JournalService write their callbacks into the shared Recorder.Journal,
 * whose order the tests compare. Since creating objects also writes there, tests clear it just
 * before the part they measure.
 */
namespace Pelloro.Engine.Tests;

public class GameHostTests : HostTest
{
    /// <summary>
    /// The journal is static and outlives a test, so it is emptied before each one.
    /// </summary>
    public GameHostTests() => Recorder.Journal.Clear();

    [Fact]
    public void ServicesAndComponentsRunInFrameOrder()
    {
        var service = new JournalService();
        Host.AddService(service);
        Recorder.On(new SceneObject("a"), "a");
        Host.Post(() => Recorder.Journal.Add("posted"));
        // Drops what creating the component wrote. The posted work is still waiting, so its entry
        // comes from the step below.
        Recorder.Journal.Clear();
        Host.Step();
        Assert.Equal(
            ["input", "posted", "a.start", "a.step", "service.step", "a.frame", "a.late", "draw", "end"],
            Recorder.Journal);
        Assert.Same(service, Host.GetService<JournalService>());
    }

    /// <summary>
    /// Posting only queues the work. Join makes sure that it is queued before the assert, so the -1
    /// shows that it did not run on the worker, and the step then runs it on the test's own thread.
    /// </summary>
    [Fact]
    public void WorkPostedFromAnotherThreadRunsInTheNextFrame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        Assert.Equal(-1, ranOn);
        Host.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void ClocksAdvancePerFrameWithTheFrameTimeCapped()
    {
        Host.RunFrames(60);
        Assert.Equal(60, Time.FrameCount);
        Assert.Equal(1f, Time.GameTime, 4);
        Assert.Equal(1f / 60, Time.FrameTime, 6);

        // A frame of 700 seconds counts in full for RealTime, 1 + 700 = 701, while GameTime grows
        // by just the cap.
        Host.Step(700f);
        Assert.Equal(Time.MaxFrameTime, Time.FrameTime, 6);
        Assert.Equal(1f + Time.MaxFrameTime, Time.GameTime, 4);
        Assert.Equal(701f, Time.RealTime, 2);
    }

    // A window's clock read under load may give a frame of no length, of a negative one, of an infinite one or of
    // none at all: such a frame adds no time, and the clocks and the physics steps go on from the next one.
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AFrameOfNoNumberOfSecondsAddsNoTimeAndTheStepsGoOn(float frameSeconds)
    {
        var service = new JournalService();
        Host.AddService(service);
        Host.RunFrames(60);
        Recorder.Journal.Clear();

        // A NaN or an infinity added to a clock would never leave it again, so these must be
        // dropped before the sums; the clocks stay at 1 second.
        Host.Step(frameSeconds);
        Assert.Equal(1f, Time.GameTime, 4);
        Assert.Equal(1f, Time.RealTime, 4);
        Assert.Equal(0f, Time.FrameTime);
        Assert.DoesNotContain("service.step", Recorder.Journal);

        Host.RunFrames(60);
        Assert.Equal(2f, Time.GameTime, 4);
        Assert.Equal(2f, Time.RealTime, 4);
        // Sixty normal frames give sixty steps, so the odd frame neither cost a step nor left one
        // to be caught up.
        Assert.Equal(60, Recorder.Journal.Count(e => e == "service.step"));
    }

    /// <summary>
    /// The old scene is torn down first, then the builder runs to its end, and only then are its
    /// components created and enabled, parent before child. The kept object writes nothing during
    /// the load.
    /// </summary>
    [Fact]
    public void LoadSceneReplacesAllButKeptObjectsAndStartsBeforeTheFirstFrame()
    {
        var kept = new SceneObject("kept");
        Recorder.On(kept, "kept");
        SceneObject.KeepAcrossLoads(kept);
        var old = new SceneObject("old");
        Recorder.On(old, "old");
        Host.RegisterScene("Main", () =>
        {
            var level = new SceneObject("GameLevel");
            Recorder.On(level, "level");
            var balls = new SceneObject("Balls");
            balls.Transform.SetParent(level.Transform);
            Recorder.On(balls, "balls");
            // Nothing is created while the scene is still being built.
            Recorder.Journal.Add("built");
        });
        Recorder.Journal.Clear();

        Host.LoadScene("Main");
        Assert.Equal(["old.disable", "old.destroy", "built", "level.create", "level.enable", "balls.create", "balls.enable"], Recorder.Journal);
        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Main", Host.SceneName);
        Assert.NotNull(SceneObject.FindByPath("GameLevel/Balls"));
        Assert.NotNull(SceneObject.Find("Balls"));
        // A path is followed from the top of the scene, so a child is not found by its bare name,
        // whereas Find above looks below the roots too.
        Assert.Null(SceneObject.FindByPath("Balls"));

        Recorder.Journal.Clear();
        Host.Step();
        // No frame had run before the load, so the kept object also has its start still to come,
        // and it goes first.
        Assert.Equal(["kept.start", "level.start", "balls.start"], Recorder.Journal.Take(3));
    }

    /// <summary>
    /// Loading at once would destroy the loader in the middle of its own callback. By the time Step
    /// returns, the loader is gone and the new scene is in place.
    /// </summary>
    [Fact]
    public void LoadAskedDuringAFrameHappensWhenTheFrameEnds()
    {
        Host.RegisterScene("Next", () => new SceneObject("next"));
        var loader = new SceneObject("loader").AddComponent<Loader>();
        Host.Step();
        Assert.True(loader.IsDestroyed);
        Assert.NotNull(SceneObject.Find("next"));
        // A name that was not registered is logged as an error that contains the name, and nothing
        // is thrown.
        Host.LoadScene("Unknown");
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("Unknown"));
    }

    /// <summary>
    /// Components get the same farewell as in a scene load, disable before destroy.
    /// </summary>
    [Fact]
    public void DisposeDestroysTheSceneAndClearsCurrent()
    {
        Recorder.On(new SceneObject("a"), "a");
        Recorder.Journal.Clear();
        Host.Dispose();
        Assert.Null(GameHost.Current);
        Assert.Equal(["a.disable", "a.destroy"], Recorder.Journal);
    }

    [Fact]
    public void OpenUrlAndQuitAreRecorded()
    {
        AppInfo.OpenUrl("https://example.org/privacy.html");
        AppInfo.Quit();
        Assert.Equal(["https://example.org/privacy.html"], AppInfo.OpenedUrls);
        Assert.True(AppInfo.QuitRequested);
        // What AppInfo records is static, so creating a host resets it; otherwise one test's quit
        // request would show up in the next.
        using var next = new GameHost();
        Assert.Empty(AppInfo.OpenedUrls);
        Assert.False(AppInfo.QuitRequested);
    }

    private sealed class JournalService : IHostService
    {
        public void OnInput() => Recorder.Journal.Add("input");
        public void OnPhysicsStep(float dt) => Recorder.Journal.Add("service.step");
        public void OnDraw() => Recorder.Journal.Add("draw");
        public void OnEndOfFrame() => Recorder.Journal.Add("end");
    }

    /// <summary>
    /// Asks for the scene from within a frame callback, the case in which the load has to wait.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        protected override void OnFrame() => GameHost.Current!.LoadScene("Next");
    }
}
