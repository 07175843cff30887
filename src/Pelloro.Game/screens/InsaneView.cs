namespace Pelloro;

/// <summary>The insane stage picker over the main menu; its strip is rebuilt on every show.</summary>
public class InsaneView : ViewScript
{
    public static InsaneView? instance;

    public StagePicker2? stagePicker;

    protected override void OnCreate()
    {
        instance = this;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public override void Show()
    {
        base.Show();
        stagePicker?.Init();
        stagePicker?.Setup(0);
    }

    public void GoToStage(int stageId, bool unlockNow)
    {
        base.Show();
        stagePicker?.Init();
        stagePicker?.GoToStage(stageId, unlockNow);
    }
}
