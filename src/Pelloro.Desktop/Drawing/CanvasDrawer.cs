using System.Numerics;
using Raylib_cs;
using Image = Pelloro.Engine.UI.Image;

namespace Pelloro.Desktop.Drawing;

/// <summary>Draws what each canvas's last layout collected: images (whole or filled in part) and texts, clipped by their scroll views.</summary>
internal sealed class CanvasDrawer : IDisposable
{
    private const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string BoldFontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly TextureUploads _textures;
    private readonly Font _font;
    private readonly Font _bold;
    private readonly bool _ownFonts;

    public CanvasDrawer(TextureUploads textures)
    {
        _textures = textures;
        _ownFonts = File.Exists(FontFile) && File.Exists(BoldFontFile);
        var glyphs = Glyphs();
        _font = _ownFonts ? Raylib.LoadFontEx(FontFile, 64, glyphs, glyphs.Length) : Raylib.GetFontDefault();
        _bold = _ownFonts ? Raylib.LoadFontEx(BoldFontFile, 64, glyphs, glyphs.Length) : _font;
        if (_ownFonts)
        {
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_bold.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>
    /// The characters the fonts are loaded with: printable ASCII and Latin-1 for the languages' texts, and the
    /// marks the game writes (the bullet of its log frames and skip button logs, the dash of level names, infinity,
    /// the copyright sign, quotes and the ellipsis).
    /// </summary>
    private static int[] Glyphs()
    {
        var codes = new List<int>();
        for (int c = 32; c < 127; c++)
            codes.Add(c);
        for (int c = 160; c < 256; c++)
            codes.Add(c);
        codes.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x221E]);
        return codes.ToArray();
    }

    public void Draw()
    {
        Rlgl.DisableBackfaceCulling();
        float height = Raylib.GetScreenHeight();
        // Index loops: the drawer runs every frame and must not box the lists' enumerators.
        var canvases = Canvas.ActiveCanvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            var items = canvas.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Clip is { } clip)
                {
                    var box = ToScreen(canvas, clip, height);
                    Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
                }
                var rect = ToScreen(canvas, item.Rect, height);
                if (item.Turn != 0)
                {
                    // The screen counts down from the top, so a counter-clockwise turn on the canvas is clockwise here.
                    var pivot = canvas.CanvasToScreenPoint(item.TurnPivot);
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(pivot.X, height - pivot.Y, 0);
                    Rlgl.Rotatef(-item.Turn, 0, 0, 1);
                    Rlgl.Translatef(-pivot.X, -(height - pivot.Y), 0);
                }
                switch (item.Graphic)
                {
                    case Image image:
                        DrawImage(image, rect, item.Color);
                        break;
                    case Text text:
                        DrawText(text, rect, item.Color, canvas.ScaleFactor * item.Scale);
                        break;
                }
                if (item.Turn != 0)
                    Rlgl.PopMatrix();
                if (item.Clip is not null)
                    Raylib.EndScissorMode();
            }
        }
        // The interface's quads and glyphs go out now, before the GUI pass changes the drawing state (its clips).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (!_ownFonts)
            return;
        Raylib.UnloadFont(_font);
        Raylib.UnloadFont(_bold);
    }

    /// <summary>A canvas rectangle as a screen rectangle from the top left (raylib's way).</summary>
    private static Rect ToScreen(Canvas canvas, Rect rect, float screenHeight)
    {
        var low = canvas.CanvasToScreenPoint(new Vector2(rect.XMin, rect.YMin));
        var high = canvas.CanvasToScreenPoint(new Vector2(rect.XMax, rect.YMax));
        return new Rect(low.X, screenHeight - high.Y, high.X - low.X, high.Y - low.Y);
    }

    private void DrawImage(Image image, Rect rect, Pelloro.Engine.Core.Color color)
    {
        var part = image.VisibleFraction;
        var (uvMin, uvMax) = image.Sprite?.UvRect ?? (Vector2.Zero, Vector2.One);
        var uvSize = uvMax - uvMin;
        float left = rect.X + part.X * rect.Width, right = rect.X + (part.X + part.Width) * rect.Width;
        // Fractions count up from the bottom; the screen counts down from the top.
        float bottom = rect.Y + rect.Height * (1 - part.Y), top = rect.Y + rect.Height * (1 - part.Y - part.Height);
        var uvLow = uvMin + uvSize * new Vector2(part.X, part.Y);
        var uvHigh = uvMin + uvSize * new Vector2(part.X + part.Width, part.Y + part.Height);
        Quad.Draw(_textures.Get(image.Sprite?.Texture).Id, Colors.ToRaylib(color),
            (new Vector3(left, top, 0), new Vector2(uvLow.X, uvHigh.Y)),
            (new Vector3(left, bottom, 0), new Vector2(uvLow.X, uvLow.Y)),
            (new Vector3(right, bottom, 0), new Vector2(uvHigh.X, uvLow.Y)),
            (new Vector3(right, top, 0), new Vector2(uvHigh.X, uvHigh.Y)));
    }

    private void DrawText(Text text, Rect rect, Pelloro.Engine.Core.Color color, float scale)
    {
        float baseSize = text.FontSize * scale;
        // A text scaled down to nothing (a cell that has shrunk away) leaves no mark.
        if (baseSize < 1)
            return;
        var lines = TextWrap.Wrap(text.Lines, rect.Width, run => Measure(run, text, baseSize));
        var lineHeights = lines.Select(line => line.Count == 0 ? baseSize : line.Max(r => r.Size.Y)).ToArray();
        float total = lineHeights.Sum() * 1.1f;
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float y = rect.Y + (rect.Height - total) * row * 0.5f;
        for (int l = 0; l < lines.Count; l++)
        {
            float width = lines[l].Sum(m => m.Size.X);
            float x = rect.X + (rect.Width - width) * column * 0.5f;
            foreach (var (run, size) in lines[l])
            {
                var runColor = run.Color is { } c ? new Pelloro.Engine.Core.Color(c.r, c.g, c.b, c.a * color.a) : color;
                float fontSize = run.Size is { } s ? s * scale : baseSize;
                var font = run.Bold || text.Bold ? _bold : _font;
                Raylib.DrawTextEx(font, run.Text, new Vector2(x, y + lineHeights[l] - fontSize), fontSize, fontSize / 20, Colors.ToRaylib(runColor));
                x += size.X;
            }
            y += lineHeights[l] * 1.1f;
        }
    }

    private Vector2 Measure(TextRun run, Text text, float baseSize)
    {
        float size = run.Size is { } s ? s * baseSize / text.FontSize : baseSize;
        return Raylib.MeasureTextEx(run.Bold || text.Bold ? _bold : _font, run.Text, size, size / 20);
    }
}
