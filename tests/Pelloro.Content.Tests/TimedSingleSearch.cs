using System.Diagnostics;
using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Looks for one straight stroke that solves a level when it is drawn later than the single-stroke search draws it,
/// once what the level set going (a ball swaying on slack ropes, a balloon drifting) has moved the board: the cuts
/// across and between the level's ropes and balloons (see <see cref="TimedPairSearch.HoldCuts"/>) and the strokes of
/// <see cref="Strokes"/>, each drawn at every one of <see cref="TimedPairSearch.Gaps"/> frames after the level opens.
/// The search is in two steps. A lay job ("level") plays the uncut board once and lays every stroke on it at each
/// moment without cutting (see <see cref="CutProbe.Alone"/>): a stroke is to be played only where it would cut
/// something and was not yet to be played so on a board like that one (see <see cref="PlayedBoards"/>), the boards
/// the single-stroke search draws on counting as played, at most <see cref="MostPerMoment"/> a moment but at the last
/// on a board at rest. The moments stop at the first at which the board is at rest, and before one at which a ball is
/// lost. Its note ends with the play jobs ("level/first/moment/stroke/..."), each playing a few dozen of those strokes
/// on fresh builds.
/// </summary>
public static class TimedSingleSearch
{
    public const string Verb = "timedsingle";

    /// <summary>How many strokes one play job plays.</summary>
    public const int JobSize = 40;

    /// <summary>The case of a lay job's result.</summary>
    public const string LaidCase = "timed strokes laid";

    /// <summary>How the note of a play job that found no solving stroke begins.</summary>
    public const string NoneSolves = "none of ";

    // What comes before the play jobs in a lay job's note.
    private const string JobsMark = "; play jobs: ";

    public static string Case(int first) => "timed strokes from " + first;

    /// <summary>
    /// The most strokes played at one moment, the first of <see cref="All"/> that would cut unlike before there. The
    /// rest are laid again at the next moment, so that on a board that stays alike the moments take them in turn. When
    /// the moments stop on a board at rest, the rest at that last moment are all played, since every later moment
    /// would show that board again; when they run out, or stop before a lost ball, the rest are counted in the note.
    /// </summary>
    public const int MostPerMoment = 16;

    /// <summary>
    /// The strokes drawn at each moment: the cuts across and between the ropes and balloons, then every one of
    /// <see cref="Strokes"/> in an order seeded with the level id, so that the first at a moment come from all its kinds.
    /// </summary>
    public static List<(Vector2 From, Vector2 To)> All(LevelData data)
    {
        var random = new Random(data.level_id * 13 + 1);
        return [.. TimedPairSearch.HoldCuts(data), .. TimedPairSearch.BetweenHolds(data), .. Strokes.Of(data).OrderBy(_ => random.Next())];
    }

    /// <summary>The play jobs a lay job's result names; null when the lay failed.</summary>
    public static IReadOnlyList<string>? PlayJobs(PlayResult laid)
    {
        int at = laid.Note.IndexOf(JobsMark, StringComparison.Ordinal);
        return at < 0 ? null : laid.Note[(at + JobsMark.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>A lay job's note without the play jobs, for a reader.</summary>
    public static string Laid(PlayResult laid)
    {
        int at = laid.Note.IndexOf(JobsMark, StringComparison.Ordinal);
        return at < 0 ? laid.Note : laid.Note[..at];
    }

    public static IEnumerable<PlayResult> Run(string job)
    {
        var numbers = ContentWorker.Numbers(job);
        yield return numbers.Length == 1
            ? Lay(numbers[0])
            : Play(numbers[0], numbers[1], [.. numbers.Skip(2).Chunk(2).Select(pair => (pair[0], pair[1]))]);
    }

    public static PlayResult Lay(int id)
    {
        var start = Process.GetCurrentProcess().TotalProcessorTime;
        try
        {
            using var game = new HeadlessGame();
            if (!ContentWorker.OpenToPlay(game, id))
                return PlayResult.Failed(id, LaidCase, "not in the packaged content");
            var strokes = All(ContentFolder.Level(id));
            if (Probe(game, id, strokes) is not { } probed)
                return PlayResult.Failed(id, LaidCase, "the level solves itself uncut");
            var jobs = probed.Tries.Chunk(JobSize)
                .Select((chunk, i) => id + "/" + i * JobSize + "/" + string.Join("/", chunk.Select(t => t.Moment + "/" + t.Stroke)));
            string unplayed = probed.Unplayed > 0 ? probed.Unplayed + " more that would cut at the last moment, on a board still moving, not played; " : "";
            return new PlayResult(id, LaidCase, false, 0, 0, "-", probed.Tries.Count + " strokes to play at " + probed.Moments.Count
                + " moments (" + string.Join(" ", probed.Moments) + ") of the " + strokes.Count + " laid at each; "
                + unplayed + CpuSeconds(start) + " CPU-seconds" + JobsMark + string.Join(" ", jobs));
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, LaidCase, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Plays each stroke (by its index in <see cref="All"/>) on a fresh build, drawn its moment after the level opens.</summary>
    public static PlayResult Play(int id, int first, IReadOnlyList<(int Moment, int Stroke)> tries)
    {
        string @case = Case(first);
        var start = Process.GetCurrentProcess().TotalProcessorTime;
        try
        {
            using var game = new HeadlessGame();
            if (!ContentWorker.OpenToPlay(game, id))
                return PlayResult.Failed(id, @case, "not in the packaged content");
            var strokes = All(ContentFolder.Level(id));
            int cutting = 0, solves = 0;
            string? solving = null;
            SolutionDriver.Outcome? solved = null;
            foreach (var (moment, index) in tries)
            {
                if (!game.Open(id))
                    return PlayResult.Failed(id, @case, "not in the packaged content");
                var play = StrokePlay.One(game, strokes[index], moment);
                if (play != null)
                    cutting++;
                if (play is not { Solved: true })
                    continue;
                solves++;
                solved ??= play;
                solving ??= "one stroke from " + StrokePlay.Text(strokes[index]) + " drawn " + moment + " frames after the level opens solves it";
            }
            string tried = tries.Count + " strokes (" + cutting + " cut something; " + CpuSeconds(start) + " CPU-seconds)";
            return solved != null
                ? new PlayResult(id, @case, true, solved.Stars, 1, PlayResult.Bits(solved.BallEnds), solving + ", and " + solves + " of " + tried + " solve it")
                : new PlayResult(id, @case, false, 0, 0, "-", NoneSolves + tried + " solves it");
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, @case, e.GetType().Name + ": " + e.Message);
        }
    }

    private static int CpuSeconds(TimeSpan start) => (int)(Process.GetCurrentProcess().TotalProcessorTime - start).TotalSeconds;

    /// <summary>
    /// Plays the level uncut and, at each moment, lays every stroke on the board as it stands when a stroke drawn
    /// then would cut (see <see cref="TimedPairSearch.Walk"/>): the strokes to play at each moment (see
    /// <see cref="New"/>), the moments laid, and how many strokes would have been played at the last moment but
    /// for <see cref="MostPerMoment"/>. Null when the level solves itself.
    /// </summary>
    private static (List<(int Moment, int Stroke)> Tries, List<int> Moments, int Unplayed)? Probe(HeadlessGame game, int id, IReadOnlyList<(Vector2 From, Vector2 To)> strokes)
    {
        var played = new PlayedBoards();
        var tries = new List<(int, int)>();
        // The single-stroke search draws every stroke on these boards, so what would cut there is played already.
        game.Step(StrokePlay.WaitFrames + CutProbe.FramesToCut);
        New(game, strokes, played, strokes.Count);
        game.Step();
        New(game, strokes, played, strokes.Count);
        if (!game.Open(id))
            throw new InvalidOperationException("level " + id + " did not open again");
        int? laid = TimedPairSearch.Walk(game, moment =>
            tries.AddRange(New(game, strokes, played, MostPerMoment - tries.Count(t => t.Item1 == moment)).Select(stroke => (moment, stroke))));
        if (laid is not { } count)
            return null;
        int unplayed = 0;
        if (count > 0 && TimedPairSearch.Gaps[count - 1] is var last && tries.Count(t => t.Item1 == last) == MostPerMoment)
        {
            // The moments stopped early on a board at rest, which every later moment would show again; not when they
            // ran out, or before a lost ball.
            bool atRest = count < TimedPairSearch.Gaps.Length && !StrokePlay.AnyLost(game);
            var rest = Rest(game, id, strokes, played, last);
            if (atRest)
                tries.AddRange(rest.Select(stroke => (last, stroke)));
            else
                unplayed = rest.Count;
        }
        return (tries, [.. TimedPairSearch.Gaps.Take(count)], unplayed);
    }

    /// <summary>
    /// The strokes left over at the last moment laid, which no later moment takes: the level is built again and
    /// played uncut to that moment, which brings back the board as it was, and every stroke that would cut there
    /// and was not yet played so is taken.
    /// </summary>
    private static List<int> Rest(HeadlessGame game, int id, IReadOnlyList<(Vector2 From, Vector2 To)> strokes, PlayedBoards played, int moment)
    {
        if (!game.Open(id))
            throw new InvalidOperationException("level " + id + " did not open again");
        game.Step(moment + CutProbe.FramesToCut);
        var rest = New(game, strokes, played, strokes.Count);
        game.Step();
        rest.AddRange(New(game, strokes, played, strokes.Count));
        return rest;
    }

    /// <summary>
    /// The indices of the first <paramref name="room"/> strokes that would cut on the board as it stands, one of each
    /// set that would cut alike (see <see cref="CutProbe.Alone"/>), and none that was taken as played so on a board
    /// like it before; each is taken as played there.
    /// </summary>
    private static List<int> New(HeadlessGame game, IReadOnlyList<(Vector2 From, Vector2 To)> strokes, PlayedBoards played, int room)
    {
        var board = PlayedBoards.Of(game.Manager);
        var taken = new List<int>();
        for (int i = 0; i < strokes.Count && taken.Count < room; i++)
            if (CutProbe.Alone(game.Manager, strokes[i]) is { } cut && played.TakeIfNew(cut, board))
                taken.Add(i);
        return taken;
    }
}
