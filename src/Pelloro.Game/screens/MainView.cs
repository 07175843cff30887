namespace Pelloro;

/// <summary>The main menu; here only the level-editor button the backend's designer rights switch.</summary>
public partial class MainView : ViewScript
{
    public static MainView? instance;

    public bool levelEditorButtonVisible;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnCreate()
    {
        instance ??= this;
        base.OnCreate();
    }

    public static void ShowLevelEditorButtonForWizards()
    {
        if (instance is null)
            return;
        LocalDB? db = GameManager.instance?.localDB;
        int available = db?.GetAppConfigInt("level_editor_available", 2) ?? 2;
        instance.levelEditorButtonVisible = available == 1 || (available == 2 && db?.isWizard == true) || AppInfo.IsEditor;
    }
}
