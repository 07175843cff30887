namespace Pelloro;

/// <summary>
/// Keeps the whole 540 × 960 design on screen whatever the window: the canvas scales by the window's width
/// when it is narrower than the design's proportions and by its height when it is wider.
/// </summary>
public class CanvasFit : Behaviour
{
    public const float DesignWidth = 540;
    public const float DesignHeight = 960;

    protected override void OnCreate() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (GetComponent<CanvasScaler>() is not { } scaler || Screen.Height <= 0)
            return;
        scaler.ReferenceResolution = new System.Numerics.Vector2(DesignWidth, DesignHeight);
        scaler.MatchWidthOrHeight = Screen.Width / (float)Screen.Height > DesignWidth / DesignHeight ? 1 : 0;
    }
}
