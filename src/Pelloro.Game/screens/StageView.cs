/*
 * Opens and closes the stage picker together with the base view's container. The first Show runs
 * the picker's Init and Setup, and didSetup turns later calls into ShowCurrent. Show and Hide both
 * end by dismissing the tutorial.
 */
namespace Pelloro;

/// <summary>The normal stage picker; its strip is built on the first show and refreshed on later ones.</summary>
public class StageView : ViewScript
{
    public static StageView? instance;

    public StagePicker2? stagePicker;
    public bool didSetup;

    protected override void OnCreate()
    {
        instance = this;
        Hide();
    }

    protected override void OnDestroy()
    {
        // Clears the shared reference only while it still points here, so a newer view that took
        // it over in OnCreate stays registered.
        if (instance == this)
            instance = null;
    }

    public override void Show()
    {
        base.Show();
        if (stagePicker != null)
        {
            if (!didSetup)
            {
                stagePicker.Init();
                stagePicker.Setup(0);
                didSetup = true;
            }
            else
            {
                stagePicker.ShowCurrent();
            }
        }
        GameManager.instance?.HideTutorial();
    }

    public override void Hide()
    {
        base.Hide();
        stagePicker?.Hide();
        GameManager.instance?.HideTutorial();
    }

    public void GoToStage(int nextStageID, bool unlockNow)
    {
        base.Show();
        stagePicker?.Init();
        stagePicker?.GoToStage(nextStageID, false);
    }
}
