namespace Pelloro;

/// <summary>The level-editor menu: here only its cached level list, which the designer syncs invalidate.</summary>
public partial class LevelEditorMenu : Behaviour
{
    public static LevelEditorMenu? instance;

    /// <summary>The levels the menu's current page shows; null makes the menu read them again.</summary>
    public List<LocalDB.Level>? levels;

    public bool menuEnabled;

    protected override void OnCreate()
    {
        instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void Hide()
    {
        levels = null;
        menuEnabled = false;
    }
}
