namespace Pelloro.TestSupport;

/// <summary>
/// A level played with no cut on the road a player's game takes: the level made the player's current one and opened
/// by a tap on the main menu's play button, in free play (its hint seen, no ads to pause the board), and the frames
/// stepped for a level's play or until it is solved. A level that solves itself so is no puzzle: the content checks
/// refuse it, and the solution recorder records none for it.
/// </summary>
public static class UncutPlay
{
    /// <summary>The frames of a level's play: 20 s.</summary>
    public const int Frames = 1200;

    /// <summary>What the player's data holds before the play button is tapped: the level is reached, its hint seen, no ads.</summary>
    public static void StandOn(HeadlessGame game, int id)
    {
        game.Db.UnlockLevel(id);
        game.Db.UnlockSolution(id);
        // An interstitial would pause the board, and a paused board neither moves nor solves itself.
        game.Manager.playerData.no_ads = true;
        game.Manager.playerData.next_level_id = id;
    }

    /// <summary>
    /// Steps the open level with no cut until it is solved or <see cref="Frames"/> pass, calling
    /// <paramref name="eachFrame"/> with the frame's number after each; returns the frames stepped.
    /// </summary>
    public static int Play(HeadlessGame game, Action<int>? eachFrame = null)
    {
        int frame = 0;
        for (; frame < Frames && !SolutionDriver.Solved(game.Manager); frame++)
        {
            game.Step();
            eachFrame?.Invoke(frame);
        }
        return frame;
    }
}
