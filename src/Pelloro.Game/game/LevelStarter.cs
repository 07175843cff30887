namespace Pelloro;

/// <summary>
/// Opens the level asked for once the scene has started, the way of a deep link (a level at hand opens at
/// once; for another the player's own level opens while it is fetched). Without one the game stays on the
/// main menu, whose play button opens the player's current level.
/// </summary>
public class LevelStarter : Behaviour
{
    /// <summary>The level to open; 0 for none.</summary>
    public int levelId;

    protected override void OnStart()
    {
        if (GameManager.instance is not { } manager || levelId <= 0)
            return;
        switch (manager.localDB.HoldsLevel(levelId))
        {
            case true:
                manager.DidGetSpecificLevel(levelId);
                return;
            case null:
                // The content cannot be read now: whatever kept it from opening has been said, and no level is missing.
                Log.Info("level " + levelId + " cannot be opened: the content cannot be read");
                return;
        }
        // Until the backend answers (if it does), the player's own level is on the board.
        Log.Info("level " + levelId + " is not in the content; asking the backend for it");
        manager.PlayButtonTapped();
        manager.GotDeepLinkFromAdjust("pelloro://open?level_id=" + levelId);
    }
}
