namespace Pelloro.Content.Tests;

/// <summary>
/// Looks for one straight stroke that solves a level alone: every stroke of <see cref="Strokes"/>, each drawn in free
/// play on a fresh build of the level or on one the stroke before it left untouched. A job is "level/first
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

    public static PlayResult Search(int id, int first, int count)
    {
        string @case = Case(first);
        try
        {
            // A game of its own: a solve of an earlier job would still show its level-complete screen over this one.
            using var game = new HeadlessGame();
            if (!ContentWorker.OpenToPlay(game, id))
                return PlayResult.Failed(id, @case, "not in the packaged content");
            var strokes = Strokes.Of(game.Manager.levelData!).Skip(first).Take(count).ToList();
            int cutting = 0;
            bool fresh = false;
            foreach (var stroke in strokes)
            {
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
            return new PlayResult(id, @case, false, 0, 0, "-", NoneSolves + strokes.Count + " strokes solves it (" + cutting + " cut something)");
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, @case, e.GetType().Name + ": " + e.Message);
        }
    }
}
