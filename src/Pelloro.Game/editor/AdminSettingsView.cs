namespace Pelloro;

/// <summary>The admin settings page: here only the values the game reads, loaded from the preferences.</summary>
public partial class AdminSettingsView : ViewScript
{
    public static AdminSettingsView? instance;

    public int toolIndex = 1;
    public int skinIndex;
    public bool UIOn = true;
    public bool camTiltOn;
    public Season seasonIndex = Season.Obstacles;
    public TutHand tutHand = TutHand.off;
    public bool solutionsOn;
    public bool emissionOn;
    public bool overrideFrameOn;
    public bool overrideBGOn;
    public bool overrideCutOn;
    public bool overrideBallOn;
    public Color frameColor = Color.White;
    public Color bgColor = Color.White;
    public Color cutColor = Color.White;
    public Color ballColor = Color.White;
    public Color topColor = Color.White;
    public Color bottomColor = Color.White;

    protected override void OnCreate()
    {
        instance ??= this;
        toolIndex = Preferences.GetInt("toolIndex", 1);
        skinIndex = Preferences.GetInt("skinIndex", 0);
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
