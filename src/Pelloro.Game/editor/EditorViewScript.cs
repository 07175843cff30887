namespace Pelloro;

/// <summary>The screen that stands for the editor in the screen state machine; showing or hiding it refits the camera.</summary>
public partial class EditorViewScript : ViewScript
{
    public static EditorViewScript? instance;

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
        if (!active)
            CameraScript.instance?.UpdateCameraAspect(0, true);
        base.Show();
    }

    public override void Hide()
    {
        if (active)
            CameraScript.instance?.UpdateCameraAspect(0, true);
        base.Hide();
    }

    /// <summary>The editor's view has no banner to lay out around.</summary>
    public void UpdateGUI(bool showAd)
    {
    }
}
