namespace Pelloro;

/// <summary>
/// Opens the level asked for once the scene has started, the way of a deep link (a level at hand opens at
/// once, another is fetched first). Without one the game stays on the main menu, whose play button opens the
/// player's current level.
/// </summary>
public class LevelStarter : Behaviour
{
    /// <summary>The level to open; 0 for none.</summary>
    public int levelId;

    protected override void OnStart()
    {
        if (GameManager.instance is not { } manager || levelId <= 0)
            return;
        if (manager.localDB.GetLevelForID(levelId) != null)
            manager.DidGetSpecificLevel(levelId);
        else
            manager.GotDeepLinkFromAdjust("pelloro://open?level_id=" + levelId);
    }
}
