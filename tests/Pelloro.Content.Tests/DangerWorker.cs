namespace Pelloro.Content.Tests;

/// <summary>
/// Plays one of the dangers a level's play names (a wrong way a player may try) in free play, as a player draws it,
/// and watches a level's play after its last cut. A job is "level/danger index/drag frames".
/// </summary>
public static class DangerWorker
{
    public const string Verb = "danger";

    /// <summary>The drags each danger is drawn with: a flick, a stroke, a slow stroke.</summary>
    public static readonly int[] DragFrames = [1, 8, 24];

    public static string Case(int danger, int dragFrames) => "danger " + danger + " drag " + dragFrames;

    /// <summary>Every job of the level's dangers; none for a level whose play names none.</summary>
    public static IEnumerable<string> Jobs(int id) =>
        Enumerable.Range(0, Dangers(id).Count).SelectMany(k => DragFrames.Select(drag => id + "/" + k + "/" + drag));

    public static IReadOnlyList<LevelPlay.Danger> Dangers(int id) =>
        File.Exists(LevelPlay.File(ContentFolder.Path, id)) ? LevelPlay.Dangers(LevelPlay.File(ContentFolder.Path, id)) : [];

    public static IEnumerable<PlayResult> Run(string job)
    {
        var numbers = ContentWorker.Numbers(job);
        string @case = Case(numbers[1], numbers[2]);
        PlayResult result;
        try
        {
            result = Play(numbers[0], Dangers(numbers[0])[numbers[1]], numbers[2]) with { Case = @case };
        }
        catch (Exception e)
        {
            result = PlayResult.Failed(numbers[0], @case, e.GetType().Name + ": " + e.Message);
        }
        yield return result;
    }

    public static PlayResult Play(int id, LevelPlay.Danger danger, int dragFrames)
    {
        using var game = new HeadlessGame();
        if (!ContentWorker.OpenToPlay(game, id))
            return PlayResult.Failed(id, danger.Part, "not in the packaged content");
        var play = SolutionDriver.Play(game, danger.Cuts, dragFrames, UncutWorker.PlayFrames);
        string note = "the danger to " + danger.Part + (play.Solved
            ? " solves it with " + play.Cuts + " cuts and " + play.Stars + " stars"
            : " leaves it unsolved after " + play.Cuts + " cuts") + ", balls ended at " + PlayResult.Readable(play.BallEnds);
        return new PlayResult(id, danger.Part, play.Solved, play.Stars, play.Cuts, PlayResult.Bits(play.BallEnds), note);
    }
}
