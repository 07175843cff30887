namespace Pelloro;

/// <summary>
/// Opens a level once the scene has started: the player's current level, or the one asked for, which goes the
/// way of a deep link (a level at hand opens at once; for another the player's own level opens while it is fetched).
/// </summary>
public class LevelStarter : Behaviour
{
    /// <summary>The level to open instead of the player's current one; 0 for the current one.</summary>
    public int levelId;

    protected override void OnStart()
    {
        if (GameManager.instance is not { } manager)
            return;
        if (levelId <= 0)
        {
            manager.PlayButtonTapped();
            return;
        }
        if (manager.localDB.GetLevelForID(levelId) != null)
        {
            manager.DidGetSpecificLevel(levelId);
            return;
        }
        // Until the backend answers (if it does), the player's own level is on the board.
        Log.Warning("level " + levelId + " is not in the content; asking the backend for it");
        manager.PlayButtonTapped();
        manager.GotDeepLinkFromAdjust("pelloro://open?level_id=" + levelId);
    }
}
