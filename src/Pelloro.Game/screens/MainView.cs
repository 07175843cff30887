using System.Numerics;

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

    /// <summary>Where the menu's heavy button of that index stands on the board: button 5 in the top-left corner, the others top-right.</summary>
    public Vector3 GetButtonPos(int index)
    {
        var corner = index == 5 ? new Vector3(35, Screen.Height - 35, 0) : new Vector3(Screen.Width - 35, Screen.Height - 35, 0);
        return GameManager.instance?.GetWorldPositionOnPlaneZ(corner) ?? Vector3.Zero;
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
