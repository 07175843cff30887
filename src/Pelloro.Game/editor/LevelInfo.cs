namespace Pelloro;

/// <summary>One row of the editor menu's level lists, as shown.</summary>
public sealed class LevelInfo
{
    public int level_id;

    // The id as its button shows it, made once: the list is drawn in every frame.
    internal string idText = "";
    public string numberField = "";
    public LocalDB.LevelState state;
    public string stateString = "";
    public string creator = "";
    public string last_change = "";
    public bool solved;
    public string dayString = "";
    public string timeString = "";
    public string difficulty = "";
}
