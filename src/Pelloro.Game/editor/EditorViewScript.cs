namespace Pelloro;

/// <summary>The editor's view; showing or hiding it refits the camera.</summary>
public partial class EditorViewScript : ViewScript
{
    public static EditorViewScript? instance;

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

    public override void Show()
    {
        bool changed = !active;
        base.Show();
        if (changed)
            CameraScript.instance?.UpdateCameraAspect(0, true);
    }

    public override void Hide()
    {
        bool changed = active;
        base.Hide();
        if (changed)
            CameraScript.instance?.UpdateCameraAspect(0, true);
    }
}
