/*
 * Keeps the level being played apart from the one to resume. Entering a level moves level_id,
 * while the resume point follows only levels whose stage belongs to the normal picker. That point
 * is saved in the "level_id" preference, from which Init fills both fields at the next start.
 * Completed levels and downloaded progress move it to the level the database finds as the next
 * unsolved one.
 */
namespace Pelloro;

// Where the player is: the level being played and the one the play button resumes.
public sealed partial class PlayerData
{
    private const int NormalPicker = 1;
    private const int InsanePicker = 2;
    private const int LiveState = 2;

    public void EnterNewLevel(LocalDB.Level level)
    {
        level_id = level.id;
        LocalDB? db = GameManager.instance?.localDB;
        if (db is not null && level.stage_id >= 0)
        {
            LocalDB.Stage? stage = db.GetStageForID(level.stage_id);
            if (stage is not null && stage.picker_id == NormalPicker)
            {
                next_level_id = level_id;
                LevelStats? stats = db.GetLevelStats(level_id);
                // Replaying a solved level must not pull the saved resume point back to it, so
                // only a level with stats that are not marked solved is saved.
                if (stats is not null && stats.solved != 1)
                    Preferences.SetInt("level_id", level_id);
            }
        }
        if (db is not null && db.GetPickerIDforStageID(level.stage_id) == InsanePicker)
            recent_insane_level_id = level_id;
        // Coin indexes count within one level; left in the list, index 3 of the last level would
        // make CollectCoin ignore index 3 of this one.
        collectedCoins.Clear();
        collectedValue = 0;
    }

    public void EnterNewLevel(int level_id) => this.level_id = level_id;

    public void LevelCompleted(LocalDB.Level level)
    {
        level_id = level.id;
        LocalDB? db = GameManager.instance?.localDB;
        // A level without a stage or not in the live state still becomes the current level, but
        // leaves the saved resume point alone.
        if (db is null || level.stage_id < 0 || level.state != LiveState)
            return;
        int next = db.FindNextUnsolvedLevel(level.id);
        LocalDB.Stage? stage = db.GetStageForID(level.stage_id);
        if (stage is not null && stage.picker_id == NormalPicker)
            Preferences.SetInt("level_id", next);
    }

    /// <summary>Puts the player back at a level of the stored progress when the stored place was lost with the preferences.</summary>
    public void RestoreLevel(int level_id)
    {
        this.level_id = next_level_id = level_id;
        Preferences.SetInt("level_id", level_id);
        Log.Info("The player's level was lost with the preferences; resuming at level " + level_id);
    }

    public void ProgressDownloaded()
    {
        LocalDB? db = GameManager.instance?.localDB;
        if (db is null)
            return;
        next_level_id = db.FindNextUnsolvedLevel(level_id);
        Preferences.SetInt("level_id", next_level_id);
    }
}
