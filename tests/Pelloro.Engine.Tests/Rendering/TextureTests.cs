/*
 * Checks that textures survive PNG encoding and decoding, refuse bad image bytes without changing
 * size, and store pixels row by row from the bottom left.
 */
namespace Pelloro.Engine.Tests.Rendering;

public class TextureTests : HostTest
{
    [Fact]
    public void APngRoundTripKeepsPixelsAndTheBottomRowFirst()
    {
        var texture = new Texture2D(3, 2, "flag");
        texture.Fill(Color.Blue);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(2, 1, new Color(0, 1, 0, 0.5f));
        // This write lies outside the 3 by 2 texture and must be dropped. Clamped or wrapped it
        // would land on (2, 1) and turn the half-transparent pixel white, failing the alpha check
        // below.
        texture.SetPixel(5, 5, Color.White);

        var decoded = new Texture2D(1, 1, "decoded");
        Assert.True(decoded.LoadImage(texture.EncodeToPng()));

        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.True(decoded.GetPixel(0, 0) == Color.Red);
        Assert.True(decoded.GetPixel(1, 0) == Color.Blue);
        // An alpha of 0.5 is stored in a byte as 127.5 rounded to 128, hence 128 / 255.
        Assert.Equal(128 / 255f, decoded.GetPixel(2, 1).a, 3);
        Assert.Equal(texture.Pixels32, decoded.Pixels32);
    }

    [Fact]
    public void BytesThatAreNoImageLeaveTheTextureAndLogAnError()
    {
        var texture = new Texture2D(2, 2, "skin");
        Assert.False(texture.LoadImage([1, 2, 3]));
        Assert.False(texture.LoadImage([]));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("skin"));
    }

    [Fact]
    public void SetPixelsNeedsOneColourPerPixel()
    {
        var texture = new Texture2D(2, 2);
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
        texture.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
        // The index is y * width + x, so (0, 1) is element 2.
        Assert.True(texture.GetPixel(0, 1) == Color.Blue);
        Assert.True(texture.GetPixels()[3] == Color.White);
    }
}
