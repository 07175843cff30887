/*
 * Checks that answers from the ads and games services arrive through the host's frames, after a
 * delay in real time, and not inside the call that asked. The services keep static state, so it is
 * reset around each test.
 */
namespace Pelloro.Engine.Tests;

public sealed class HostDelayTests : HostTest
{
    public HostDelayTests() => AdsService.Reset();

    public override void Dispose()
    {
        AdsService.Reset();
        GamesService.Reset();
        base.Dispose();
    }

    /// <summary>The frame (counted from the one that asked) at which the ad reported loaded.</summary>
    private int FramesToLoad(GameHost host, float frameSeconds)
    {
        var ad = new InterstitialAd("unit");
        int asked = Time.FrameCount;
        int? loadedAt = null;
        ad.Loaded += () => loadedAt = Time.FrameCount;
        ad.Load(new AdRequest());
        // The limit of 1000 frames keeps an event that never comes from hanging the test; the null
        // check below then fails it.
        for (int i = 0; i < 1000 && loadedAt is null; i++)
            host.Step(frameSeconds);
        return Assert.NotNull(loadedAt) - asked;
    }

    [Theory]
    [InlineData(1f / 60f, 0.5, 30)]
    [InlineData(1f / 60f, 0.0, 1)]
    [InlineData(1f / 30f, 0.1, 3)]
    [InlineData(0.25f, 0.5, 2)]
    [InlineData(2f, 0.5, 1)]
    public void AnAdLoadsAtTheFrameItsDelayOfHostTimeReaches(float frameSeconds, double loadSeconds, int frames)
    {
        // The ad loads in the first frame whose end reaches the delay: 0.1 s at 1/30 s takes 3
        // frames, and 0.5 s at 2 s takes 1. A delay of zero still takes one frame.
        AdsService.LoadSeconds = loadSeconds;
        Host.Step(frameSeconds);
        Assert.Equal(frames, FramesToLoad(Host, frameSeconds));
    }

    [Fact]
    public void TheDelayRunsOnRealTimeWhileGameTimeStands()
    {
        AdsService.LoadSeconds = 0.5;
        Time.TimeScale = 0f;
        Assert.Equal(30, FramesToLoad(Host, 1f / 60f));
    }

    [Fact]
    public void AnEventAskedForByAHostThatEndedNeverReachesTheNextOne()
    {
        AdsService.LoadSeconds = 0;
        bool loaded = false;
        var ad = new InterstitialAd("unit");
        ad.Loaded += () => loaded = true;
        ad.Load(new AdRequest());
        // The ad is due in the next frame, but its host ends first. The frames of the new host
        // must not deliver it.
        Host.Dispose();

        using var next = new GameHost();
        next.RunFrames(5);
        Assert.False(loaded);
    }

    [Fact]
    public void AScoreReportIsAnsweredInTheNextFrame()
    {
        GamesService.SignIn("p1", "Player");
        var answers = new List<bool>();
        GamesService.ReportScore(120, "board", answers.Add);
        Assert.Empty(answers);
        Host.Step();
        Assert.Equal([true], answers);
    }
}
