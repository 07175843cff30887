/*
 * Checks calls to methods named by a string that run after a delay of game time, once or
 * repeatedly. Each test schedules on a Caller, runs an exact number of frames of 1/60 s and reads
 * the Rings counter, to which each method adds a different amount.
 */
namespace Pelloro.Engine.Tests;

public class ScheduledCallTests : HostTest
{
    private readonly Caller _caller;

    public ScheduledCallTests() => _caller = new SceneObject("caller").AddComponent<Caller>();

    [Fact]
    public void RunsOnceAfterTheDelayOfGameTime()
    {
        _caller.Schedule("Ring", 0.5f);
        Assert.True(_caller.IsScheduled("Ring"));
        // 0.5 s is 30 frames, so after 29 the call is still due.
        Host.RunFrames(29);
        Assert.Equal(0, _caller.Rings);
        Host.Step();
        Assert.Equal(1, _caller.Rings);
        Assert.False(_caller.IsScheduled("Ring"));
        Host.RunFrames(60);
        Assert.Equal(1, _caller.Rings);
    }

    [Fact]
    public void RepeatsAtTheIntervalUntilCancelled()
    {
        _caller.ScheduleRepeating("Ring", 0.1f, 0.25f);
        // The first call comes after 0.1 s, in frame 6, and the next one 0.25 s or 15 frames
        // later, in frame 21.
        Host.RunFrames(6);
        Assert.Equal(1, _caller.Rings);
        Host.RunFrames(15);
        Assert.Equal(2, _caller.Rings);
        _caller.CancelScheduled("Ring");
        Assert.False(_caller.IsScheduled("Ring"));
        Host.RunFrames(60);
        Assert.Equal(2, _caller.Rings);
    }

    [Fact]
    public void CancelAllAndDestructionDropPendingCalls()
    {
        _caller.Schedule("Ring", 0.1f);
        _caller.Schedule("Chime", 0.1f);
        _caller.CancelAllScheduled();
        Host.RunFrames(10);
        Assert.Equal(0, _caller.Rings);

        _caller.Schedule("Ring", 0.1f);
        SceneObject.Destroy(_caller.SceneObject);
        Host.RunFrames(10);
        Assert.Equal(0, _caller.Rings);
    }

    [Fact]
    public void FoundOnTheRuntimeClassAndMissingOnesAreLogged()
    {
        var loud = new SceneObject("loud").AddComponent<LoudCaller>();
        // Even with no delay the call is made by the next step. The sum of 10, not 1, shows that
        // the override ran.
        loud.Schedule("Ring", 0);
        Host.Step();
        Assert.Equal(10, loud.Rings);

        _caller.Schedule("Missing", 0);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("Missing"));
    }

    private class Caller : Behaviour
    {
        public int Rings;

        protected virtual void Ring() => Rings++;

        /// <summary>
        /// Adds 100 so that a stray call can be told from Ring in the counter.
        /// </summary>
        private void Chime() => Rings += 100;
    }

    private sealed class LoudCaller : Caller
    {
        protected override void Ring() => Rings += 10;
    }
}
