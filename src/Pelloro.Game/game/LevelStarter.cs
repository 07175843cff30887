namespace Pelloro;

/// <summary>
/// Opens a level once the scene has started: the player's current level, or the one asked for, which goes the
/// way of a deep link (a level at hand opens at once, another is fetched first).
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
            manager.DidGetSpecificLevel(levelId);
        else
            manager.GotDeepLinkFromAdjust("pelloro://open?level_id=" + levelId);
    }
}
