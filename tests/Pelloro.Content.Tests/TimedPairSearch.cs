using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Looks for a pair of strokes that solves a level where the second is timed: a cut of one of the ropes or balloons
/// that hold something, then, at one of <see cref="Gaps"/> frames later, one of the lines through two end points or
/// corners of the level's objects (walls among them, see <see cref="Strokes.AllCorners"/>). A second stroke that
/// would cut nothing at that moment plays as the first alone; so the first is played once up to the last gap (a first
/// that solves alone fails the search), the lines are laid on that board at each gap without cutting (see
/// <see cref="CutProbe"/>), and only those that would cut something, one of each set of things they would cut alike
/// and at most <see cref="MostPerGap"/> a gap, are played on a fresh build. A job is "level/first stroke/first
/// gap/count" of the level's first strokes and gaps.
/// </summary>
public static class TimedPairSearch
{
    public const string Verb = "timedpair";

    /// <summary>The gaps the second stroke is drawn at: every fifth frame from 15 to 240 (four seconds).</summary>
    public static readonly int[] Gaps = [.. Enumerable.Range(0, 46).Select(i => 15 + i * 5)];

    /// <summary>
    /// The most second strokes played at one gap, the first in the lines' order that each cut differently: a level
    /// of a few ropes has some twenty ways to cut at a moment, one of several crossing ropes many more.
    /// </summary>
    public const int MostPerGap = 24;

    /// <summary>How many gaps one job plays.</summary>
    public const int JobGaps = 8;

    /// <summary>How long the cut across a rope or balloon is.</summary>
    private const float HoldCutLength = 4;

    /// <summary>How the note of a job that found no solving pair begins.</summary>
    public const string NoneSolves = "none of ";

    public static string Case(int first, int gap) => "timed pairs of " + first + " from gap " + gap;

    /// <summary>Every job of the level's timed pairs.</summary>
    public static IEnumerable<string> Jobs(int id)
    {
        int firsts = HoldCuts(ContentFolder.Level(id)).Count;
        return from f in Enumerable.Range(0, firsts)
               from g in Enumerable.Range(0, (Gaps.Length + JobGaps - 1) / JobGaps)
               select id + "/" + f + "/" + g * JobGaps + "/" + JobGaps;
    }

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

    public static IEnumerable<PlayResult> Run(string job)
    {
        var numbers = ContentWorker.Numbers(job);
        yield return Search(numbers[0], numbers[1], numbers[2], numbers[3]);
    }

    public static PlayResult Search(int id, int firstIndex, int firstGap, int count)
    {
        string @case = Case(firstIndex, firstGap);
        try
        {
            using var game = new HeadlessGame();
            if (!ContentWorker.OpenToPlay(game, id))
                return PlayResult.Failed(id, @case, "not in the packaged content");
            var data = ContentFolder.Level(id);
            var first = HoldCuts(data)[firstIndex];
            var lines = Strokes.AllCorners(data);
            var gaps = Gaps.Skip(firstGap).Take(count).ToList();
            if (Probe(game, first, lines, gaps) is not { } tries)
                return new PlayResult(id, @case, true, GameManager.StarsFor(1, data.star3), 1, PlayResult.Bits(SolutionDriver.BallEnds(game)),
                    StrokePlay.Text(first) + " alone solves it");
            int played = 0;
            foreach (var (gap, second) in tries)
            {
                if (!game.Open(id))
                    return PlayResult.Failed(id, @case, "not in the packaged content");
                var play = StrokePlay.Two(game, first, second, gap);
                played++;
                if (play is { Solved: true })
                    return new PlayResult(id, @case, true, play.Stars, play.Cuts, PlayResult.Bits(play.BallEnds),
                        StrokePlay.Text(first) + " then " + StrokePlay.Text(second) + " " + gap + " frames later solve it with " + play.Cuts + " cuts");
            }
            return new PlayResult(id, @case, false, 0, 0, "-", NoneSolves + played + " timed pairs solves it (" + lines.Count + " lines at "
                + gaps.Count + " gaps laid on the board)");
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, @case, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>
    /// Plays the first stroke once and, at each gap, lays every line on the board as it stands when a second stroke
    /// drawn then would cut: the pairs to play, one line for each set of things the lines would cut alike. Null when
    /// the first stroke solves the level on its own.
    /// </summary>
    private static List<(int Gap, (Vector2 From, Vector2 To) Second)>? Probe(HeadlessGame game, (Vector2 From, Vector2 To) first,
        IReadOnlyList<(Vector2 From, Vector2 To)> lines, IReadOnlyList<int> gaps)
    {
        var tries = new List<(int, (Vector2, Vector2))>();
        // The ropes the first stroke splits (the board is at rest before it): a later cut through one of their
        // pieces changes next to nothing, so it does not tell two second strokes apart.
        game.Step(StrokePlay.WaitFrames);
        var firstRopes = CutProbe.RopesUnder(game.Manager, first);
        game.Drag(first.From, first.To, StrokePlay.DragFrames);
        if (game.Manager.sliceNum == 0 || gaps.Count == 0)
            return tries;
        int at = 0;
        foreach (int gap in gaps)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // The second stroke's drag touches down, moves for its drag frames and cuts as it lifts: on the board
            // of one of these two frames, whichever the cut's step reads.
            foreach (int frame in new[] { gap + CutProbe.FramesToCut, gap + CutProbe.FramesToCut + 1 })
            {
                game.Step(frame - at);
                at = frame;
                if (SolutionDriver.Solved(game.Manager))
                    return null;
                foreach (var line in lines)
                    if (seen.Count < MostPerGap && CutProbe.WouldCut(game.Manager, line, firstRopes) is { } what && seen.Add(what))
                        tries.Add((gap, line));
            }
        }
        return tries;
    }
}
