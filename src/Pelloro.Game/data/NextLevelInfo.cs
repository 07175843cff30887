/*
 * Bundles a level id, a stage id and an unlock flag into one result, whose fields stay writable
 * after construction.
 */
namespace Pelloro;

/// <summary>Where the player goes after a level.</summary>
public class NextLevelInfo
{
    public int level_id;
    public int stage_id;
    public bool stageWillBeUnlocked;

    public NextLevelInfo(int level_id, int stage_id, bool stageWillBeUnlocked)
    {
        this.level_id = level_id;
        this.stage_id = stage_id;
        this.stageWillBeUnlocked = stageWillBeUnlocked;
    }
}
