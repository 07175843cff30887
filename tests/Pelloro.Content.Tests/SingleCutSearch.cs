namespace Pelloro.Content.Tests;

/// <summary>
/// Looks for one straight stroke that solves a level alone: every stroke of <see cref="Strokes"/>, each drawn in free
/// play on a fresh build of the level or on one the stroke before it left untouched. A stroke that only cuts ropes
/// and pops balloons exactly as an earlier stroke of the level does (see <see cref="CutProbe.SameCut"/>, laid on the
/// board as it stands when the strokes are drawn) plays as that one did and is left out. A job is "level/first
/// stroke/count" of the level's strokes.
/// </summary>
public static class SingleCutSearch
{
    public const string Verb = "singlecut";

    /// <summary>How many strokes one job plays.</summary>
    public const int JobSize = 60;

    /// <summary>How the note of a job that found no solving stroke begins.</summary>
    public const string NoneSolves = "none of ";

    public static string Case(int first) => "strokes from " + first;

    /// <summary>Every job of a level's strokes.</summary>
    public static IEnumerable<string> Jobs(int id)
    {
        int count = Strokes.Of(ContentFolder.Level(id)).Count;
        return Enumerable.Range(0, (count + JobSize - 1) / JobSize).Select(i => id + "/" + i * JobSize + "/" + JobSize);
    }

    public static IEnumerable<PlayResult> Run(string job)
    {
        var numbers = ContentWorker.Numbers(job);
        yield return Search(numbers[0], numbers[1], numbers[2]);
    }

    /// <summary>
    /// Which strokes cut ropes and balloons just as an earlier stroke does, on the board of a fresh build as a
    /// stroke drawn after the first wait cuts it; the game is left on that board.
    /// </summary>
    private static bool[] Repeats(HeadlessGame game, IReadOnlyList<(System.Numerics.Vector2 From, System.Numerics.Vector2 To)> strokes)
    {
        game.Step(StrokePlay.WaitFrames + CutProbe.FramesToCut);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return [.. strokes.Select(s => CutProbe.SameCut(game.Manager, s) is { } same && !seen.Add(same))];
    }

    public static PlayResult Search(int id, int first, int count)
    {
        string @case = Case(first);
        try
        {
            // A game of its own: a solve of an earlier job would still show its level-complete screen over this one.
            using var game = new HeadlessGame();
            if (!ContentWorker.OpenToPlay(game, id))
                return PlayResult.Failed(id, @case, "not in the packaged content");
            var all = Strokes.Of(game.Manager.levelData!);
            var repeats = Repeats(game, all);
            var strokes = all.Skip(first).Take(count).ToList();
            int cutting = 0, left = 0;
            bool fresh = false;
            for (int i = 0; i < strokes.Count; i++)
            {
                var stroke = strokes[i];
                if (repeats[first + i])
                {
                    left++;
                    continue;
                }
                if (!fresh && !game.Open(id))
                    return PlayResult.Failed(id, @case, "not in the packaged content");
                var play = StrokePlay.One(game, stroke, fresh ? StrokePlay.Untouched : StrokePlay.WaitFrames);
                fresh = play == null;
                if (play is { Solved: true })
                    return new PlayResult(id, @case, true, play.Stars, 1, PlayResult.Bits(play.BallEnds),
                        "one stroke from " + StrokePlay.Text(stroke) + " solves it");
                if (play != null)
                    cutting++;
            }
            return new PlayResult(id, @case, false, 0, 0, "-", NoneSolves + strokes.Count + " strokes solves it (" + cutting + " cut something, "
                + left + " cut ropes as an earlier one does)");
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, @case, e.GetType().Name + ": " + e.Message);
        }
    }
}
