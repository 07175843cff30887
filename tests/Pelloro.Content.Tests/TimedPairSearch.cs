using System.Diagnostics;
using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Looks for a pair of strokes that solves a level where the second is timed: a first stroke (a cut across the
/// middle of each rope and balloon, one from the middle of each to each other's, then every stroke of
/// <see cref="Strokes"/>, one of each set that cut the same objects), then, at one of <see cref="Gaps"/> frames
/// later, one of the lines through two end points or corners of the level's objects (walls among them, see
/// <see cref="Strokes.AllCorners"/>). A second stroke that would cut
/// nothing at that moment plays as the first alone; so each first is played once, as far as the last gap or until
/// its board is at rest or has lost a ball (a first that solves alone fails the search), the lines are laid on that
/// board at each gap without cutting (see <see cref="CutProbe"/>), and only those that would cut something, one of
/// each set of things they would cut alike and at most <see cref="MostPerGap"/> a gap, are played on a fresh build.
/// A job is "level/part/parts": every parts-th first stroke of the level, counted round from a part the level id
/// picks, so that the cuts across one rope (whose boards swing longest, so they are the longest to search) of the
/// levels fall to different jobs, and so to different workers.
/// </summary>
public static class TimedPairSearch
{
    public const string Verb = "timedpair";

    /// <summary>How many frames apart the gaps lie: a second stroke that works only within some second of the play is drawn in it.</summary>
    public const int GapStep = 50;

    /// <summary>
    /// The gaps the second stroke is drawn at: every <see cref="GapStep"/> frames from 15 to a level's play. The
    /// first gap at which the board is at rest is the last: a stroke drawn later meets the same board.
    /// </summary>
    public static readonly int[] Gaps = [.. Enumerable.Range(0, (StrokePlay.PlayFrames - 15) / GapStep + 1).Select(i => 15 + i * GapStep)];

    /// <summary>
    /// The most second strokes played at one gap, the first in the lines' order that each cut differently: a level
    /// of a few ropes has some twenty ways to cut at a moment, one of several crossing ropes many more.
    /// </summary>
    public const int MostPerGap = 24;

    /// <summary>How many jobs a level's first strokes are dealt into: one a processor.</summary>
    public const int JobParts = 15;

    /// <summary>How long the cut across a rope or balloon is.</summary>
    private const float HoldCutLength = 4;

    /// <summary>How the note of a job that found no solving pair begins.</summary>
    public const string NoneSolves = "none of ";

    public static string Case(int part) => "timed pairs, part " + part;

    /// <summary>Every job of the level's timed pairs.</summary>
    public static IEnumerable<string> Jobs(int id) => Enumerable.Range(0, JobParts).Select(part => id + "/" + part + "/" + JobParts);

    /// <summary>A short stroke across the middle of each rope and balloon of the level, square to a rope.</summary>
    public static IReadOnlyList<(Vector2 From, Vector2 To)> HoldCuts(LevelData data)
    {
        var cuts = new List<(Vector2, Vector2)>();
        foreach (var o in data.obstacles)
        {
            if (o.type == ObstacleType.Rope)
            {
                var along = o.endPos - o.pos;
                var middle = (o.pos + o.endPos) / 2;
                var across = along.LengthSquared() > 0.01f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitX;
                cuts.Add((middle - across * HoldCutLength / 2, middle + across * HoldCutLength / 2));
            }
            else if (o.type == ObstacleType.Balloon)
            {
                cuts.Add((o.pos - Vector2.UnitX * HoldCutLength / 2, o.pos + Vector2.UnitX * HoldCutLength / 2));
            }
        }
        return cuts;
    }

    /// <summary>
    /// A stroke from the middle of each rope or balloon of the level to the middle of each other, reaching a little
    /// past both: it splits the two ropes evenly, so what they held swings alike, which a long stroke across them at
    /// a slant does not.
    /// </summary>
    public static IEnumerable<(Vector2 From, Vector2 To)> BetweenHolds(LevelData data)
    {
        var middles = HoldCuts(data).Select(c => (c.From + c.To) / 2).ToList();
        for (int i = 0; i < middles.Count; i++)
            for (int j = i + 1; j < middles.Count; j++)
            {
                var d = middles[j] - middles[i];
                var past = d.LengthSquared() > 0.01f ? Vector2.Normalize(d) * HoldCutLength / 4 : Vector2.Zero;
                yield return (middles[i] - past, middles[j] + past);
            }
    }

    /// <summary>
    /// The level's first strokes: its <see cref="HoldCuts"/> and <see cref="BetweenHolds"/>, then its
    /// <see cref="Strokes"/>, one of each set that would split the same ropes (wherever along them), pop the same
    /// balloons and slice the same objects on the board of a fresh build as a stroke drawn after the first wait cuts
    /// it; the game is left on that board.
    /// </summary>
    public static List<(Vector2 From, Vector2 To)> Firsts(HeadlessGame game)
    {
        var data = game.Manager.levelData!;
        game.Step(StrokePlay.WaitFrames + CutProbe.FramesToCut);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return [.. HoldCuts(data).Concat(BetweenHolds(data)).Concat(Strokes.Of(data)).Where(s => CutProbe.Parts(game.Manager, s) is { } parts && seen.Add(parts))];
    }

    public static IEnumerable<PlayResult> Run(string job)
    {
        var numbers = ContentWorker.Numbers(job);
        yield return Search(numbers[0], numbers[1], numbers[2]);
    }

    public static PlayResult Search(int id, int part, int parts)
    {
        string @case = Case(part);
        var start = Process.GetCurrentProcess().TotalProcessorTime;
        try
        {
            using var game = new HeadlessGame();
            if (!ContentWorker.OpenToPlay(game, id))
                return PlayResult.Failed(id, @case, "not in the packaged content");
            var data = ContentFolder.Level(id);
            var firsts = Firsts(game);
            var lines = Strokes.AllCorners(data);
            int played = 0, tried = 0, gaps = 0;
            for (int f = (part - id % parts + parts) % parts; f < firsts.Count; f += parts)
            {
                var first = firsts[f];
                if (!game.Open(id))
                    return PlayResult.Failed(id, @case, "not in the packaged content");
                if (Probe(game, first, lines) is not { } probed)
                    return new PlayResult(id, @case, true, GameManager.StarsFor(1, data.star3), 1, PlayResult.Bits(SolutionDriver.BallEnds(game)),
                        StrokePlay.Text(first) + " alone solves it");
                tried++;
                gaps += probed.Gaps;
                foreach (var (gap, second) in probed.Tries)
                {
                    if (!game.Open(id))
                        return PlayResult.Failed(id, @case, "not in the packaged content");
                    var play = StrokePlay.Two(game, first, second, gap);
                    played++;
                    if (play is { Solved: true })
                        return new PlayResult(id, @case, true, play.Stars, play.Cuts, PlayResult.Bits(play.BallEnds),
                            StrokePlay.Text(first) + " then " + StrokePlay.Text(second) + " " + gap + " frames later solve it with " + play.Cuts + " cuts");
                }
            }
            return new PlayResult(id, @case, false, 0, 0, "-", NoneSolves + played + " timed pairs solves it (" + tried + " first strokes of the "
                + firsts.Count + " that cut apart, " + lines.Count + " lines laid on the board at " + gaps + " gaps in all; "
                + (int)(Process.GetCurrentProcess().TotalProcessorTime - start).TotalSeconds + " CPU-seconds)");
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, @case, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>
    /// Plays the first stroke once and, at each gap, lays every line on the board as it stands when a second stroke
    /// drawn then would cut: the pairs to play, one line for each set of things the lines would cut alike, and how
    /// many gaps were laid. The gaps stop at the first at which the board is at rest, and before the first at which a
    /// ball is lost. Null when the first stroke solves the level on its own.
    /// </summary>
    private static (List<(int Gap, (Vector2 From, Vector2 To) Second)> Tries, int Gaps)? Probe(HeadlessGame game, (Vector2 From, Vector2 To) first,
        IReadOnlyList<(Vector2 From, Vector2 To)> lines)
    {
        var tries = new List<(int, (Vector2, Vector2))>();
        // The ropes the first stroke splits (the board is at rest before it): a later cut through one of their
        // pieces changes next to nothing, so it does not tell two second strokes apart.
        game.Step(StrokePlay.WaitFrames);
        var firstRopes = CutProbe.RopesUnder(game.Manager, first);
        game.Drag(first.From, first.To, StrokePlay.DragFrames);
        if (game.Manager.sliceNum == 0)
            return (tries, 0);
        var playedOn = new PlayedBoards();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int seenAt = -1;
        int? laid = Walk(game, gap =>
        {
            if (gap != seenAt)
            {
                seen.Clear();
                seenAt = gap;
            }
            var board = PlayedBoards.Of(game.Manager);
            foreach (var line in lines)
                if (seen.Count < MostPerGap && CutProbe.WouldCut(game.Manager, line, firstRopes) is { } what && seen.Add(what) && playedOn.TakeIfNew(what, board))
                    tries.Add((gap, line));
        });
        return laid is { } gaps ? (tries, gaps) : null;
    }

    /// <summary>
    /// Steps the open level on through <see cref="Gaps"/>, counted from now, and at each gap calls
    /// <paramref name="lay"/> with the gap on the boards of the two frames one of which a stroke drawn then cuts:
    /// its drag touches down, moves for its drag frames and cuts as it lifts, on the board of whichever frame the
    /// cut's step reads. The gaps stop after the first at which the board is at rest (see <see cref="StrokePlay.Still"/>),
    /// and before the first at which a ball is lost. How many gaps were laid; null when the level was solved on the way.
    /// </summary>
    public static int? Walk(HeadlessGame game, Action<int> lay)
    {
        var still = StrokePlay.Still(game);
        bool rest = false;
        int at = 0, laid = 0;
        foreach (int gap in Gaps)
        {
            foreach (int frame in new[] { gap + CutProbe.FramesToCut, gap + CutProbe.FramesToCut + 1 })
            {
                for (; at < frame; at++)
                {
                    game.Step();
                    rest |= still();
                }
                if (SolutionDriver.Solved(game.Manager))
                    return null;
                if (StrokePlay.AnyLost(game))
                    return laid;
                lay(gap);
            }
            laid++;
            if (rest)
                break;
        }
        return laid;
    }
}
