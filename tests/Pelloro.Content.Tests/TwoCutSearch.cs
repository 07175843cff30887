namespace Pelloro.Content.Tests;

/// <summary>
/// Looks for two straight strokes that solve a level together: seeded pairs of the level's <see cref="Strokes"/>,
/// each pair drawn in free play on a fresh build of the level (or one an uncutting first stroke left as it was), the second stroke either soon after the first or once
/// the first's doings are over. A job is "level/first pair/count" of the level's pairs.
/// </summary>
public static class TwoCutSearch
{
    public const string Verb = "twocut";

    /// <summary>How many pairs each level's search plays.</summary>
    public const int PairCount = 1200;

    /// <summary>How many pairs one job plays.</summary>
    public const int JobSize = 60;

    /// <summary>The frames between the strokes of a quick pair.</summary>
    public const int QuickGap = 15;

    /// <summary>How the note of a job that found no solving pair begins.</summary>
    public const string NoneSolves = "none of ";

    public static string Case(int first) => "pairs from " + first;

    /// <summary>Every job of a level's pairs.</summary>
    public static IEnumerable<string> Jobs(int id) =>
        Enumerable.Range(0, PairCount / JobSize).Select(i => id + "/" + i * JobSize + "/" + JobSize);

    /// <summary>
    /// The level's pairs, the same on every run: seeded with the level id, two different strokes each that pass near
    /// its objects (see <see cref="Strokes.Near"/>), every other pair quick.
    /// </summary>
    public static IEnumerable<(int First, int Second, int? Gap)> Pairs(LevelData data, IReadOnlyList<(System.Numerics.Vector2 From, System.Numerics.Vector2 To)> strokes)
    {
        var near = Enumerable.Range(0, strokes.Count).Where(i => Strokes.Near(data, strokes[i])).ToList();
        if (near.Count < 2)
            yield break;
        var random = new Random(data.level_id * 7919 + 2);
        for (int i = 0; i < PairCount; i++)
        {
            int first = random.Next(near.Count);
            int second = (first + 1 + random.Next(near.Count - 1)) % near.Count;
            yield return (near[first], near[second], i % 2 == 0 ? null : QuickGap);
        }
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
            using var game = new HeadlessGame();
            if (!ContentWorker.OpenToPlay(game, id))
                return PlayResult.Failed(id, @case, "not in the packaged content");
            var strokes = Strokes.Of(game.Manager.levelData!);
            var pairs = Pairs(game.Manager.levelData!, strokes).Skip(first).Take(count).ToList();
            int cutting = 0;
            bool fresh = false;
            foreach (var (one, two, gap) in pairs)
            {
                if (!fresh && !game.Open(id))
                    return PlayResult.Failed(id, @case, "not in the packaged content");
                var play = StrokePlay.Two(game, strokes[one], strokes[two], gap, fresh ? StrokePlay.Untouched : StrokePlay.WaitFrames);
                fresh = play == null;
                if (play is { Solved: true })
                    return new PlayResult(id, @case, true, play.Stars, play.Cuts, PlayResult.Bits(play.BallEnds),
                        "strokes " + one + " and " + two + " from " + StrokePlay.Text(strokes[one]) + " then " + StrokePlay.Text(strokes[two])
                        + (gap is { } frames ? " " + frames + " frames later" : " once it settled") + " solve it");
                if (play != null)
                    cutting++;
            }
            return new PlayResult(id, @case, false, 0, 0, "-", NoneSolves + pairs.Count + " pairs solves it (" + cutting + " cut something first)");
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, @case, e.GetType().Name + ": " + e.Message);
        }
    }
}
