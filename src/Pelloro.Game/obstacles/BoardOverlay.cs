using System.Numerics;

namespace Pelloro;

/// <summary>Where an element of the in-game view lies over a point of the board.</summary>
internal static class BoardOverlay
{
    /// <summary>
    /// The anchored place, one unit in front of the view, that puts an element anchored at the middle of the
    /// in-game view over <paramref name="world"/> as <paramref name="camera"/> sees it on <paramref name="canvas"/>.
    /// </summary>
    public static Vector3 AnchoredOver(RectTransform canvas, Camera camera, Vector3 world)
    {
        var rect = canvas.Rect;
        var p = camera.WorldToViewportPoint(world);
        var pivot = canvas.Pivot;
        return new Vector3((p.X - pivot.X) * rect.Width, (p.Y - pivot.Y) * rect.Height, -1);
    }
}
