using System.Numerics;
using Pelloro.TestSupport;

namespace Pelloro.SolutionRecorder;

/// <summary>How each packaged level is played for its recording: the frames to wait and the line of every cut, in board units.</summary>
public static class LevelScripts
{
    public static readonly IReadOnlyDictionary<int, IReadOnlyList<ScriptedCut>> Cuts = new Dictionary<int, IReadOnlyList<ScriptedCut>>
    {
        // The plank under the ball is cut in the middle; both halves fall away under it.
        [1009] = [new(40, new Vector2(0.3f, 14), new Vector2(0.3f, 10))],
        // Each plank is cut on a slant as soon as the level runs, the green ball's first.
        [1012] = [new(5, new Vector2(-4, 20), new Vector2(0, 12)), new(5, new Vector2(13, 20), new Vector2(9, 12))],
        // The log is cut through its middle as the ball lands on it.
        [1014] = [new(1, new Vector2(0, 20), new Vector2(0, 12))],
    };
}
