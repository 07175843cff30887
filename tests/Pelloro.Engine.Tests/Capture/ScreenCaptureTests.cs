/*
 * Tests the path of a level screenshot: read part of the screen into a texture, scale it, encode
 * it as JPEG and decode it again. With no window the screen reads as black, so a test that needs a
 * picture supplies its own frame through ScreenCapture.FrameSource. That source is static, so it
 * is cleared after each test.
 */
using System.Collections;

namespace Pelloro.Engine.Tests.Capture;

public class ScreenCaptureTests : HostTest
{
    public override void Dispose()
    {
        // Left in place, the frame would show up in the screen reads of later tests.
        ScreenCapture.FrameSource = null;
        base.Dispose();
    }

    /// <summary>Grabs a centred strip of the screen at the end of the frame, as the level screenshot does.</summary>
    private sealed class Grabber : Behaviour
    {
        public byte[]? Jpeg;

        public IEnumerator Grab(Rect strip)
        {
            // The screen is read only once the frame is finished, so one host step is enough to
            // complete the routine.
            yield return Wait.EndOfFrame;
            var texture = new Texture2D((int)strip.Width, (int)strip.Height);
            texture.ReadPixels(strip, 0, 0);
            texture.Apply();
            Texture2D scaled = ImageScaler.ScaleBilinear(texture, 372, 660);
            // The scaled picture is a texture of its own, so the full-size one can go before
            // encoding.
            texture.Destroy();
            Jpeg = JpegEncoder.Encode(scaled, 99);
        }
    }

    [Fact]
    public void AHeadlessFrameIsBlankAtTheScreenSize()
    {
        Texture2D screen = ScreenCapture.ReadScreen();
        Assert.Equal((1080, 1920), (screen.Width, screen.Height));
        Assert.True(screen.GetPixel(500, 500) == Color.Black);
    }

    [Fact]
    public void ACapturedStripScaledAndEncodedDecodesBackAtTheTargetSize()
    {
        Screen.SetSize(1536, 2048);
        // A frame whose left margin is green; the strip itself is red below and blue above.
        var frame = new Texture2D(1536, 2048);
        // Row 0 is the bottom. The strip read below starts at x 192, so any green in the result
        // means its offset was ignored.
        for (int y = 0; y < 2048; y++)
            for (int x = 0; x < 1536; x++)
                frame.SetPixel(x, y, x < 192 ? Color.Green : y < 1024 ? Color.Red : Color.Blue);
        ScreenCapture.FrameSource = () => frame;

        var grabber = new SceneObject("grabber").AddComponent<Grabber>();
        grabber.StartRoutine(grabber.Grab(new Rect(192, 0, 1152, 2048)));
        Host.Step();

        Assert.NotNull(grabber.Jpeg);
        Assert.Equal([0xFF, 0xD8], grabber.Jpeg![..2]);
        var decoded = new Texture2D(1, 1);
        Assert.True(decoded.LoadImage(grabber.Jpeg));
        Assert.Equal((372, 660), (decoded.Width, decoded.Height));
        // Points close to the edges reveal a shifted or flipped picture; the colours are compared
        // loosely because JPEG is lossy.
        AssertNear(Color.Red, decoded.GetPixel(2, 2));
        AssertNear(Color.Blue, decoded.GetPixel(2, 657));
        AssertNear(Color.Red, decoded.GetPixel(369, 300));
    }

    [Fact]
    public void ScalingBlendsNeighbouringPixels()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, Color.Black);
        texture.SetPixel(1, 0, Color.White);
        Texture2D scaled = ImageScaler.ScaleBilinear(texture, 4, 1);
        // The two middle pixels fall between black and white. Copying the nearest pixel would give
        // 0 and 1, outside both ranges.
        float left = scaled.GetPixel(1, 0).r, right = scaled.GetPixel(2, 0).r;
        Assert.InRange(left, 0.1f, 0.5f);
        Assert.InRange(right, 0.5f, 0.9f);
    }

    [Fact]
    public void ReadingBeyondTheScreenLeavesThoseTexelsUntouched()
    {
        var texture = new Texture2D(4, 4);
        texture.Fill(Color.White);
        // The screen is 1080 × 1920, so only the lower left 2 × 2 texels lie on it and turn black.
        texture.ReadPixels(new Rect(1078, 1918, 4, 4), 0, 0);
        Assert.True(texture.GetPixel(0, 0) == Color.Black);
        Assert.True(texture.GetPixel(3, 3) == Color.White);
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // The sum of the three channel differences; alpha is left out.
        float d = MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b);
        Assert.True(d < 0.15f, $"expected about {expected}, got {actual}");
    }
}
