using System.Numerics;
using Pelloro.TestSupport;

namespace Pelloro.SolutionRecorder;

/// <summary>How each packaged level is played for its recording: the frames to wait and the line of every cut, in board units.</summary>
public static class LevelScripts
{
    // A designer looks at the level for a second before the first cut, and lets each cut settle for a moment.
    public static readonly IReadOnlyDictionary<int, IReadOnlyList<ScriptedCut>> Cuts = new Dictionary<int, IReadOnlyList<ScriptedCut>>
    {
        // The plank under the ball, cut through its middle.
        [1009] = [new(60, new Vector2(0.5f, 15), new Vector2(0.5f, 9))],
        // The rope the ball hangs on, cut across.
        [1010] = [new(60, new Vector2(-12, 25), new Vector2(-4, 25))],
        // The box the ball rests on, cut down its middle so the halves tip off the pillars.
        [1011] = [new(60, new Vector2(6.3f, 18), new Vector2(6.3f, 14))],
        // Each ball's plank, the green ball's first.
        [1012] = [new(60, new Vector2(0.3f, 19), new Vector2(0.3f, 13)), new(10, new Vector2(10.3f, 19), new Vector2(10.3f, 13))],
        // The plank the ball rests on, above the see-saw, cut down its middle.
        [1013] = [new(60, new Vector2(7.3f, 21), new Vector2(7.3f, 15))],
        // The log under the ball, cut through its middle.
        [1014] = [new(60, new Vector2(0.3f, 19), new Vector2(0.3f, 13))],
    };
}
