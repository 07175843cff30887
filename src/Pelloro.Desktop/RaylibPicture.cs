using Pelloro.Desktop.Drawing;
using Raylib_cs;
using EngineTexture = Pelloro.Engine.Rendering.Texture2D;

namespace Pelloro.Desktop;

/// <summary>
/// Draws each frame in the host's draw phase (scene, interface, then the GUI windows) and shows it at the end
/// of the frame, after the end-of-frame work, so that a screen capture in that phase reads this frame.
/// </summary>
internal sealed class RaylibPicture : IHostService, IDisposable
{
    private readonly TextureUploads _textures = new();
    private readonly SceneDrawer _scene;
    private readonly CanvasDrawer _canvas;
    private readonly ImGuiBridge _gui;
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private bool _drawing;

    public RaylibPicture(GuiContext gui)
    {
        _scene = new SceneDrawer(_textures);
        _canvas = new CanvasDrawer(_textures);
        _gui = new ImGuiBridge(gui);
    }

    /// <summary>Time spent drawing and showing frames so far.</summary>
    public TimeSpan DrawingTime => _clock.Elapsed;

    /// <summary>Where to write the current frame as PNG before it is shown; cleared once written.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// Where to write the current frame as the level editor's screen capture makes it (the engine's capture,
    /// scaled to 372 × 660, JPEG quality 99) before it is shown; cleared once written.
    /// </summary>
    public string? CapturePath { get; set; }

    public void OnDraw()
    {
        _clock.Start();
        Raylib.BeginDrawing();
        _drawing = true;
        _scene.Draw();
        _canvas.Draw();
        _gui.Draw(_textures);
        // A device's capture holds the game's picture alone: the stand-ins for the ads come after it is kept.
        if (ScreenCapture.ReadDueThisFrame || CapturePath != null)
            _gameFrame = ReadScreen();
        AdPanelDrawer.Draw();
        _clock.Stop();
    }

    public void OnEndOfFrame()
    {
        if (!_drawing)
            return;
        _clock.Start();
        if (ScreenshotPath is { } path)
        {
            var image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Console.WriteLine(written ? $"Pelloro: screenshot written to {path}" : $"Pelloro: could not write the screenshot to {path}");
            ScreenshotPath = null;
        }
        if (CapturePath is { } capturePath)
        {
            var scaled = ImageScaler.ScaleBilinear(ScreenCapture.ReadScreen(), 372, 660);
            File.WriteAllBytes(capturePath, JpegEncoder.Encode(scaled, 99));
            Console.WriteLine($"Pelloro: capture written to {capturePath}");
            CapturePath = null;
        }
        Raylib.EndDrawing();
        _gameFrame = null;
        _drawing = false;
        _clock.Stop();
    }

    /// <summary>This frame's picture before the ads' stand-ins were drawn over it, when a capture of it is due.</summary>
    private EngineTexture? _gameFrame;

    /// <summary>
    /// The engine's screen capture: the game's own picture of this frame, without the banner's strip or a
    /// full-screen ad's panel, which stand in for what the platform lays over it and no device's capture holds.
    /// </summary>
    public EngineTexture ReadGameFrame() => _gameFrame ?? ReadScreen();

    /// <summary>The picture drawn so far in this frame (rows from the bottom up).</summary>
    public static unsafe EngineTexture ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var texture = new EngineTexture(image.Width, image.Height, "screen");
            var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            int row = image.Width * 4;
            for (int y = 0; y < image.Height; y++)
                source.Slice((image.Height - 1 - y) * row, row).CopyTo(texture.Pixels32.AsSpan(y * row, row));
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _gui.Dispose();
        _canvas.Dispose();
        _scene.Dispose();
        _textures.Dispose();
    }
}
