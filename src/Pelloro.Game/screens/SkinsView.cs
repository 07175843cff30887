namespace Pelloro;

/// <summary>The skins screen; while it is open the level takes no touches and no physics-step work.</summary>
public partial class SkinsView : ViewScript
{
    public static SkinsView? instance;

    protected override void OnCreate()
    {
        instance ??= this;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
