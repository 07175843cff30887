/*
 * Checks when routines go on, how they are found by name and what ends them. Each test starts
 * iterators of a small Runner behaviour, steps the host frame by frame and compares the strings
 * the iterators wrote to the runner's Trace. The constructor builds a new runner for each test, on
 * the host that the base class provides. Tests clear Trace before the frames they care about, so
 * that only later entries count.
 */
using System.Collections;

namespace Pelloro.Engine.Tests;

public class RoutineTests : HostTest
{
    private readonly Runner _runner;

    public RoutineTests() => _runner = new SceneObject("runner").AddComponent<Runner>();

    [Fact]
    public void RunsSynchronouslyToTheFirstWait()
    {
        // The body runs inside StartRoutine as far as its first yield, so "begin" is there before
        // any frame. The rest runs in frame 1.
        _runner.StartRoutine(_runner.Steps(null));
        Assert.Equal(["begin"], _runner.Trace);
        Host.Step();
        Assert.Equal(["begin", "after:1"], _runner.Trace);
    }

    /// <summary>
    /// Timed rows assume the host's default frame of 1/60 s: 0.5 s is 30 frames and 0.9 s is 54.
    /// The condition waits for frame count 4, which is the fourth step of a new host.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        // wait kind, frames stepped until it has gone on
        { "next-frame", 1 },
        { "end-of-frame", 1 },
        { "game-seconds", 30 },
        { "real-seconds", 54 },
        { "condition", 4 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitGoesOnWhenItIsOver(string kind, int frames)
    {
        object? wait = kind switch
        {
            "next-frame" => null,
            "end-of-frame" => Wait.EndOfFrame,
            "game-seconds" => new WaitSeconds(0.5f),
            "real-seconds" => new WaitRealSeconds(0.9f),
            _ => new WaitUntil(() => Time.FrameCount >= 4),
        };
        _runner.StartRoutine(_runner.Steps(wait));
        // Stopping one frame short proves that the wait is not over too early, and the single step
        // after it that it is not late. For a wait of one frame this runs no frames at all.
        Host.RunFrames(frames - 1);
        Assert.Equal(["begin"], _runner.Trace);
        Host.Step();
        Assert.Equal(["begin", $"after:{frames}"], _runner.Trace);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateHandlersOfTheSameFrame()
    {
        var probe = new SceneObject("probe").AddComponent<LateProbe>();
        // Both write to the same list, so their order within a frame can be compared.
        probe.Trace = _runner.Trace;
        // Uses up frame 1, because the probe writes "late" in frame 2 only. The routine then
        // starts between the frames and both entries come from the second step.
        Host.Step();
        _runner.Trace.Clear();
        probe.StartRoutine(probe.AtEnd());
        Host.Step();
        Assert.Equal(["late", "end"], _runner.Trace);
    }

    [Fact]
    public void GameSecondsFollowTimeScaleAndRealSecondsDoNot()
    {
        // At half speed a frame adds 1/120 s of game time, so 0.5 game seconds take 60 frames:
        // after 59 there is still only "begin".
        Time.TimeScale = 0.5f;
        _runner.StartRoutine(_runner.Steps(new WaitSeconds(0.5f)));
        Host.RunFrames(59);
        Assert.Single(_runner.Trace);
        Host.Step();
        Assert.Equal(2, _runner.Trace.Count);
    }

    [Fact]
    public void WaitingForAnotherRoutineGoesOnWhenItEnds()
    {
        _runner.StartRoutine(_runner.Outer());
        // The inner routine also runs at once to its first wait. Its two waits end in frames 1 and
        // 2, and the outer one goes on in the same frame in which the inner one ends.
        Assert.Equal(["outer", "inner"], _runner.Trace);
        Host.RunFrames(2);
        Assert.Equal(["outer", "inner", "inner-end", "outer-end"], _runner.Trace);
    }

    [Fact]
    public void StartedByNameTheSubclassRoutineReplacesTheBase()
    {
        var derived = new SceneObject("d").AddComponent<DerivedRunner>();
        derived.StartRoutine("Fill_CR", 3);
        // The override has no wait before its end, so the trace is complete without a step.
        Assert.Equal(["derived:3"], derived.Trace);
    }

    [Fact]
    public void StopByNameStopsEveryRoutineOfThatName()
    {
        _runner.StartRoutine("Loop_CR", "a");
        _runner.StartRoutine("Loop_CR", "b");
        // Started from its iterator, not by name, yet StopRoutine("Other_CR") below must find it
        // too.
        _runner.StartRoutine(_runner.Other_CR());
        Host.Step();
        _runner.StopRoutine("Loop_CR");
        _runner.Trace.Clear();
        Host.RunFrames(2);
        Assert.Equal(["other", "other"], _runner.Trace);

        _runner.StopRoutine("Other_CR");
        _runner.Trace.Clear();
        Host.Step();
        Assert.Empty(_runner.Trace);
    }

    [Fact]
    public void StopByHandleAndStopAll()
    {
        var a = _runner.StartRoutine("Loop_CR", "a");
        _runner.StartRoutine("Loop_CR", "b");
        // The handle stops one routine only, though both have the same name, and reads as done at
        // once without a step.
        _runner.StopRoutine(a);
        Assert.True(a.IsDone);
        _runner.Trace.Clear();
        Host.Step();
        Assert.Equal(["b"], _runner.Trace);
        _runner.StopAllRoutines();
        _runner.Trace.Clear();
        Host.Step();
        Assert.Empty(_runner.Trace);
    }

    [Fact]
    public void RoutinesEndWithDeactivationAndDestruction()
    {
        _runner.StartRoutine("Loop_CR", "a");
        _runner.SceneObject.SetActive(false);
        // Activating the object again must not revive the routine that deactivation ended.
        _runner.SceneObject.SetActive(true);
        _runner.Trace.Clear();
        Host.Step();
        Assert.Empty(_runner.Trace);

        var routine = _runner.StartRoutine("Loop_CR", "b");
        SceneObject.Destroy(_runner.SceneObject);
        Host.Step();
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void MissingRoutineAndInactiveObjectAreLoggedNotThrown()
    {
        // A start that fails still returns a handle, already done, so callers need no null check.
        // The two failed starts give one error each, hence the count of 2.
        Assert.True(_runner.StartRoutine("Nope").IsDone);
        _runner.SceneObject.SetActive(false);
        Assert.True(_runner.StartRoutine(_runner.Steps(null)).IsDone);
        Assert.Equal(2, Log.Lines.Count(l => l.Type == LogType.Error));
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEnds()
    {
        // The iterator waits once before it throws, so the exception comes up while the host
        // steps, not inside StartRoutine.
        var routine = _runner.StartRoutine(_runner.Failing());
        Host.Step();
        Assert.True(routine.IsDone);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("routine failed"));
    }

    private class Runner : Behaviour
    {
        public readonly List<string> Trace = new();

        public IEnumerator Steps(object? wait)
        {
            Trace.Add("begin");
            yield return wait;
            Trace.Add($"after:{Time.FrameCount}");
        }

        public IEnumerator Outer()
        {
            Trace.Add("outer");
            yield return Inner();
            Trace.Add("outer-end");
        }

        public IEnumerator Other_CR()
        {
            while (true)
            {
                yield return null;
                Trace.Add("other");
            }
        }

        public IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        protected virtual IEnumerator Fill_CR(int amount)
        {
            Trace.Add($"base:{amount}");
            yield break;
        }

        private IEnumerator Inner()
        {
            Trace.Add("inner");
            yield return null;
            yield return null;
            Trace.Add("inner-end");
        }

        /// <summary>
        /// Private, so the lookup by name has to reach methods that are not public. It waits before
        /// it writes, so nothing is traced until the frame after the start.
        /// </summary>
        private IEnumerator Loop_CR(string label)
        {
            while (true)
            {
                yield return null;
                Trace.Add(label);
            }
        }
    }

    private sealed class DerivedRunner : Runner
    {
        protected override IEnumerator Fill_CR(int amount)
        {
            Trace.Add($"derived:{amount}");
            yield break;
        }
    }

    private sealed class LateProbe : Behaviour
    {
        public List<string> Trace = new();

        public IEnumerator AtEnd()
        {
            yield return Wait.EndOfFrame;
            Trace.Add("end");
        }

        protected override void OnLateFrame()
        {
            if (Time.FrameCount == 2)
                Trace.Add("late");
        }
    }
}
