using System.Numerics;

namespace Pelloro;

/// <summary>
/// Keeps a view's content clear of the banner ad at any window shape: while the banner shows, the element's
/// bottom edge stands on the banner's top edge; otherwise it reaches the screen's bottom edge. On a landscape
/// window the banner takes a larger share of the canvas than the portrait design allows for, so the design's
/// own margins do not keep the bottom controls clear of it.
/// </summary>
public class AboveBanner : Behaviour
{
    protected override void OnEnable() => Lift();

    protected override void OnFrame() => Lift();

    private void Lift()
    {
        var rect = RectTransform.Of(SceneObject);
        float pixels = VXAdsManager.instance?.VisibleBannerHeight ?? 0;
        var inset = new Vector2(0, pixels / (rect.Canvas?.ScaleFactor ?? 1));
        if (rect.OffsetMin != inset)
            rect.OffsetMin = inset;
    }
}
