namespace Pelloro;

/// <summary>Keeps a panel clear of the top edge on screens at least twice as tall as wide, and limits a top panel's width.</summary>
public class SafeZone : Behaviour
{
    public float topMargin = 29;
    public float bottomMargin;
    public float aspect;
    public RectTransform? topPanel;

    protected override void OnStart() => UpdatePanel();

    protected override void OnEnable() => UpdatePanel();

    protected override void OnFrame() => UpdatePanel();

    public void UpdatePanel()
    {
        float a = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 0;
        if (a == aspect)
            return;
        aspect = a;
        var rect = RectTransform.Of(SceneObject);
        rect.OffsetMin = new System.Numerics.Vector2(0, a <= 0.5f ? bottomMargin : 0);
        rect.OffsetMax = new System.Numerics.Vector2(0, a <= 0.5f ? -topMargin : 0);
        if (topPanel != null && UIManager.instance?.canvasTransform is { } canvas)
            topPanel.SizeDelta = topPanel.SizeDelta with { X = MathF.Min(460, canvas.Size.X) };
    }
}
