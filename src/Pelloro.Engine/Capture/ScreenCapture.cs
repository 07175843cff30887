namespace Pelloro.Engine.Capture;

/// <summary>
/// Reads the picture last drawn. The drawing backend installs <see cref="FrameSource"/>; without one (headless)
/// the screen reads as a blank opaque black image of <see cref="Screen.Width"/> × <see cref="Screen.Height"/>.
/// Read at the end of a frame (a routine waiting for <c>Wait.EndOfFrame</c>), after drawing.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// Set by the drawing backend: gives the frame last drawn as a texture of the screen's size, rows from the
    /// bottom up. The texture may be reused between calls; readers copy what they keep.
    /// </summary>
    public static Func<Texture2D>? FrameSource { get; set; }

    private static int _readDueFrame = -1;

    /// <summary>
    /// Says, before the frame is drawn, that the frame being made will be read at its end. A device captures the
    /// game's own picture, without what the platform lays over it (a banner, a full-screen ad); a drawing backend
    /// that draws stand-ins for those keeps this frame's picture as it was before them, for the read.
    /// </summary>
    public static void WillReadThisFrame() => _readDueFrame = Time.FrameCount;

    /// <summary>Whether the frame being made will be read at its end (see <see cref="WillReadThisFrame"/>).</summary>
    public static bool ReadDueThisFrame => _readDueFrame == Time.FrameCount;

    /// <summary>The whole frame last drawn (shared; do not keep or change it).</summary>
    public static Texture2D ReadScreen()
    {
        if (FrameSource?.Invoke() is { } frame)
            return frame;
        var blank = new Texture2D(Screen.Width, Screen.Height, "Screen");
        blank.Fill(Color.Black);
        return blank;
    }

    /// <summary>A new texture holding a copy of the whole frame last drawn.</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        Texture2D screen = ReadScreen();
        var copy = new Texture2D(screen.Width, screen.Height, "Screenshot");
        screen.Pixels32.CopyTo(copy.Pixels32, 0);
        copy.Apply();
        return copy;
    }
}
