namespace Pelloro.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything; the canvas lies in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Covers the screen on a plane at <see cref="Canvas.PlaneDistance"/> in front of a camera.</summary>
    ScreenSpaceCamera,
}
