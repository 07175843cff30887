using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Looks for a few straight strokes that solve a level together: sets of two or three strokes, each set drawn in
/// free play on a fresh build of the level (or one an uncutting first stroke left as it was), each stroke after the
/// one before it either a number of frames later or once the doings of the one before are over. The strokes are the
/// level's <see cref="Strokes"/> that pass near its objects (see <see cref="Strokes.Near"/>) and its own play's cuts,
/// as drawn and drawn on from edge to edge. A job is "level/strokes in a set/first set/count" of the level's sets.
/// </summary>
public static class StrokeSetSearch
{
    public const string Verb = "strokeset";

    /// <summary>How many seeded sets each level's search plays.</summary>
    public const int SetCount = 400;

    /// <summary>How many seeded pairs that begin with one of the play's cuts follow the sweeps.</summary>
    public const int PlayFirstPairs = 300;

    /// <summary>The most pairs of the play's cuts that are swept over every gap.</summary>
    public const int SweptPairs = 12;

    /// <summary>How many sets one job plays.</summary>
    public const int JobSize = 60;

    /// <summary>The shortest and longest gap between two strokes: a quick follow-up, and twelve seconds.</summary>
    public const int ShortestGap = 15;

    public const int LongestGap = StrokePlay.SettleFrames;

    /// <summary>The gaps a swept pair is drawn at: every eighth frame from 20 to 716.</summary>
    public static readonly int[] SweepGaps = [.. Enumerable.Range(0, 88).Select(i => 20 + i * 8)];

    /// <summary>How the note of a job that found no solving set begins.</summary>
    public const string NoneSolves = "none of ";

    public static string Case(int strokes, int first) => strokes + " strokes from " + first;

    /// <summary>Every job of a level's sets of <paramref name="strokes"/> strokes.</summary>
    public static IEnumerable<string> Jobs(int id, int strokes)
    {
        var data = ContentFolder.Level(id);
        int count = Sets(data, Strokes.Of(data), strokes, PlayCuts(id)).Count();
        return Enumerable.Range(0, (count + JobSize - 1) / JobSize).Select(i => id + "/" + strokes + "/" + i * JobSize + "/" + JobSize);
    }

    /// <summary>
    /// The level's sets, the same on every run, seeded with the level id and the set size: first seeded sets of
    /// different strokes, each gap any number of frames from <see cref="ShortestGap"/> to <see cref="LongestGap"/>
    /// or (one time in three) none. Then, for pairs: every two of the play's cuts in either order, each swept over
    /// every one of <see cref="SweepGaps"/> and none (a second cut that only works at some moments after the
    /// first); and seeded pairs that begin with one of the play's cuts.
    /// </summary>
    public static IEnumerable<(IReadOnlyList<(Vector2 From, Vector2 To)> Strokes, IReadOnlyList<int?> Gaps)> Sets(
        LevelData data, IReadOnlyList<(Vector2 From, Vector2 To)> strokes, int size, IReadOnlyList<(Vector2 From, Vector2 To)> playCuts)
    {
        var near = strokes.Where(s => Strokes.Near(data, s)).Concat(playCuts)
            .Concat(playCuts.Select(c => Strokes.EdgeToEdge(data, c)).OfType<(Vector2, Vector2)>()).Distinct().ToList();
        if (near.Count < size)
            yield break;
        var random = new Random(data.level_id * 7919 + size);
        int? Gap() => random.Next(3) == 0 ? null : random.Next(ShortestGap, LongestGap + 1);
        (Vector2, Vector2) Other(params (Vector2, Vector2)[] taken)
        {
            while (true)
            {
                var next = near[random.Next(near.Count)];
                if (!taken.Contains(next))
                    return next;
            }
        }
        for (int i = 0; i < SetCount; i++)
        {
            var picked = new List<(Vector2, Vector2)>();
            while (picked.Count < size)
                picked.Add(Other([.. picked]));
            yield return (picked, Enumerable.Range(1, size - 1).Select(_ => Gap()).ToList());
        }
        if (size != 2 || playCuts.Count == 0)
            yield break;
        var swept = (from a in playCuts from b in playCuts where a != b select (a, b)).Take(SweptPairs);
        foreach (var (first, second) in swept)
            foreach (int? gap in SweepGaps.Select(g => (int?)g).Append(null))
                yield return ([first, second], [gap]);
        for (int i = 0; i < PlayFirstPairs; i++)
        {
            var first = playCuts[i % playCuts.Count];
            yield return ([first, Other(first)], [Gap()]);
        }
    }

    /// <summary>The cuts of the level's own play as strokes; none when it has no play.</summary>
    public static IReadOnlyList<(Vector2 From, Vector2 To)> PlayCuts(int id)
    {
        var file = LevelPlay.File(ContentFolder.Path, id);
        return File.Exists(file) ? LevelPlay.Read(file).Select(c => (c.From, c.To)).ToList() : [];
    }

    public static IEnumerable<PlayResult> Run(string job)
    {
        var numbers = ContentWorker.Numbers(job);
        yield return Search(numbers[0], numbers[1], numbers[2], numbers[3]);
    }

    public static PlayResult Search(int id, int size, int first, int count)
    {
        string @case = Case(size, first);
        try
        {
            using var game = new HeadlessGame();
            if (!ContentWorker.OpenToPlay(game, id))
                return PlayResult.Failed(id, @case, "not in the packaged content");
            // The strokes of the level as its file writes it, as the jobs were counted from; the build rounds some sizes.
            var data = ContentFolder.Level(id);
            var sets = Sets(data, Strokes.Of(data), size, PlayCuts(id)).Skip(first).Take(count).ToList();
            int cutting = 0;
            bool fresh = false;
            foreach (var (strokes, gaps) in sets)
            {
                if (!fresh && !game.Open(id))
                    return PlayResult.Failed(id, @case, "not in the packaged content");
                var play = StrokePlay.Many(game, strokes, gaps, fresh ? StrokePlay.Untouched : StrokePlay.WaitFrames);
                fresh = play == null;
                if (play is { Solved: true })
                    return new PlayResult(id, @case, true, play.Stars, play.Cuts, PlayResult.Bits(play.BallEnds),
                        string.Join(" then ", strokes.Select((s, i) => StrokePlay.Text(s) + (i == 0 ? "" : gaps[i - 1] is { } g ? " " + g + " frames later" : " once it settled")))
                        + " solve it with " + play.Cuts + " cuts");
                if (play != null)
                    cutting++;
            }
            return new PlayResult(id, @case, false, 0, 0, "-", NoneSolves + sets.Count + " sets solves it (" + cutting + " cut something first)");
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, @case, e.GetType().Name + ": " + e.Message);
        }
    }
}
