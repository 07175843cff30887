using System.Numerics;

namespace Pelloro.TestSupport;

/// <summary>Where the game's screen elements lie, as the pointer reaches them.</summary>
public static class ScreenPoints
{
    /// <summary>The screen point (pixels from the bottom left) at the centre of an element, after a layout.</summary>
    public static Vector2 CentreOf(Component element)
    {
        Canvas.ForceUpdateCanvases();
        var rect = RectTransform.Of(element.SceneObject);
        var r = rect.Rect;
        return rect.LocalToScreenPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }
}
