/*
 * Fixes the order and timing of a component's life: create and enable inside the creating call,
 * start and the per-frame handlers inside Host.Step, disable and destroy at the end. Recorder
 * appends each event to a static journal under its label, and the tests compare that journal with
 * an expected list. They often clear it after setup, so that the list holds just the events of the
 * step under test. Small private behaviours spawn, destroy, throw or count from within a frame.
 */
namespace Pelloro.Engine.Tests;

public class LifecycleTests : HostTest
{
    /// <summary>
    /// Needed because the static journal still holds what earlier tests recorded.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void StartWaitsForTheFrameAndPrecedesEveryHandler()
    {
        var a = new SceneObject("a");
        Recorder.On(a, "a");
        // Label is set after AddComponent returns, so creation ran with the empty label: inside the creating call.
        Assert.Equal([".create", ".enable"], Recorder.Journal);
        Recorder.Journal.Clear();

        Host.Step();
        Assert.Equal(["a.start", "a.step", "a.frame", "a.late"], Recorder.Journal);
    }

    [Fact]
    public void ObjectsMadeDuringAFrameStartBeforeTheirFirstHandler()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        Host.Step();
        // Born during the frame handlers, the child misses this frame's step and frame calls but
        // still gets late, and start comes before it. From the next frame on it gets all three.
        Assert.Equal(["child.start", "child.late"], Recorder.Journal);
        Recorder.Journal.Clear();
        Host.Step();
        Assert.Equal(["child.step", "child.frame", "child.late"], Recorder.Journal);
        Assert.NotNull(spawner);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrame()
    {
        var a = new SceneObject("a");
        var recorder = Recorder.On(a, "a");
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.Victim = a;
        Recorder.Journal.Clear();
        Host.Step();
        // The victim still gets its late call after Destroy was requested; disable and destroy
        // follow when the frame ends.
        Assert.Equal(["a.start", "a.step", "a.frame", "a.late", "a.disable", "a.destroy"], Recorder.Journal);
        Assert.True(a.IsDestroyed);
        // The variable still holds a reference, but a destroyed object or component compares equal
        // to null and converts to false.
        Assert.True(a == null);
        Assert.False(a);
        Assert.True(recorder == null);
    }

    [Fact]
    public void DestroyNowRunsHandlersAtOnceForTheWholeSubtree()
    {
        var parent = new SceneObject("p");
        Recorder.On(parent, "p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Recorder.On(child, "c");
        Recorder.Journal.Clear();

        SceneObject.DestroyNow(parent);
        // The whole subtree is disabled, parent first, before the first destroy handler runs.
        Assert.Equal(["p.disable", "c.disable", "p.destroy", "c.destroy"], Recorder.Journal);
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("c"));
    }

    [Fact]
    public void DelayedDestroyCountsGameTime()
    {
        var a = new SceneObject("a");
        SceneObject.Destroy(a, 0.5f);
        // At 1/60 s a frame, 29 frames make 0.483 s, short of the delay, and the 30th reaches 0.5
        // s.
        Host.RunFrames(29);
        Assert.False(a.IsDestroyed);
        Host.Step();
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void DeactivationDisablesAndFirstActivationCreates()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // Under an inactive parent, adding a component runs no handler, and stepping a frame does
        // not change that. Creation waits for the parent's activation.
        Recorder.On(child, "c");
        Assert.Empty(Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);

        Host.Step();
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        Assert.Equal(["c.create", "c.enable"], Recorder.Journal);
        Host.Step();
        parent.SetActive(false);
        Host.Step();
        Assert.Equal(["c.create", "c.enable", "c.start", "c.step", "c.frame", "c.late", "c.disable"], Recorder.Journal);
    }

    [Fact]
    public void DisabledComponentIsNotVisitedAndStartsOnlyWhenEnabled()
    {
        var a = new SceneObject("a");
        var recorder = Recorder.On(a, "a");
        recorder.Enabled = false;
        // Drops the entries of creation and of switching off. The component was created while
        // enabled, so enabling it later gives enable and start but no second create.
        Recorder.Journal.Clear();
        Host.RunFrames(2);
        Assert.Empty(Recorder.Journal);
        recorder.Enabled = true;
        Host.Step();
        Assert.Equal(["a.enable", "a.start", "a.step", "a.frame", "a.late"], Recorder.Journal);
    }

    [Fact]
    public void AppPauseReachesActiveComponents()
    {
        var a = new SceneObject("a");
        Recorder.On(a, "a");
        var off = new SceneObject("off");
        Recorder.On(off, "off");
        off.SetActive(false);
        Recorder.Journal.Clear();

        Host.SetAppPaused(true);
        Host.SetAppPaused(false);
        Assert.Equal(["a.pause:True", "a.pause:False"], Recorder.Journal);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheFrameGoesOn()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        Recorder.On(new SceneObject("good"), "good");
        Recorder.Journal.Clear();
        Host.Step();
        Assert.Contains("good.frame", Recorder.Journal);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("frame failed"));
    }

    [Fact]
    public void FixedStepsFollowGameTime()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        // Physics steps last 1/60 s, so 0.05 s holds 3 of them.
        Host.Step(0.05f);
        Assert.Equal(3, counter.Steps);
        // Half a step is carried over rather than lost; the next half completes the fourth step.
        Host.Step(1f / 120);
        Assert.Equal(3, counter.Steps);
        Host.Step(1f / 120);
        Assert.Equal(4, counter.Steps);
        // Ten seconds would need 600 steps, so the number run in one frame is capped by the
        // option.
        Host.Step(10f);
        Assert.Equal(4 + Host.Options.MaxPhysicsStepsPerFrame, counter.Steps);
    }

    private sealed class Spawner : Behaviour
    {
        private bool _done;

        protected override void OnFrame()
        {
            // One child is enough; without this guard the second frame would spawn another and
            // clear the journal again.
            if (_done)
                return;
            _done = true;
            Recorder.On(new SceneObject("child"), "child");
            // Drops the child's create and enable entries, so that the test sees what the rest of
            // the frame adds.
            Recorder.Journal.Clear();
        }
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;

        protected override void OnFrame() => SceneObject.Destroy(Victim);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("frame failed");
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected override void OnPhysicsStep() => Steps++;
    }
}
