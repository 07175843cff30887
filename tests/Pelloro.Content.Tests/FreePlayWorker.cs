namespace Pelloro.Content.Tests;

/// <summary>
/// Plays a packaged level's own play (content/plays) in free play, as a player draws it: no recording holds the board
/// while the finger is down, and each drag lasts the job's number of frames. A job is "level/drag frames".
/// </summary>
public static class FreePlayWorker
{
    public const string Verb = "freeplay";

    public static string Case(int dragFrames) => "drag " + dragFrames;

    public static IEnumerable<PlayResult> Run(string job)
    {
        var numbers = ContentWorker.Numbers(job);
        yield return Play(numbers[0], numbers[1]);
    }

    public static PlayResult Play(int id, int dragFrames)
    {
        string @case = Case(dragFrames);
        try
        {
            var cuts = LevelPlay.Read(LevelPlay.File(ContentFolder.Path, id));
            using var game = new HeadlessGame();
            if (!ContentWorker.OpenToPlay(game, id))
                return PlayResult.Failed(id, @case, "not in the packaged content");
            var rim = new RimWatch();
            game.Host.AddService(rim);
            int start = Time.FrameCount;
            var play = SolutionDriver.Play(game, cuts, dragFrames);
            string note = (play.Solved ? "solved " + (game.Manager.solvedFrame - start) + " frames in" : "unsolved")
                + ", " + play.Cuts + " cuts of star target " + game.Manager.levelData!.star3 + ", balls ended at " + PlayResult.Readable(play.BallEnds)
                + FormattableString.Invariant($", the widest came down {rim.Widest:0.##} off its basket's centre");
            return new PlayResult(id, @case, play.Solved, play.Stars, play.Cuts, PlayResult.Bits(play.BallEnds), note) { Widest = rim.Widest };
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, @case, e.GetType().Name + ": " + e.Message);
        }
    }
}
