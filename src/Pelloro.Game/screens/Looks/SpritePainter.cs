/*
 * Builds a picture in a pixel array and turns it into a sprite at the end. The static methods
 * return distance functions, which can be nested or combined; Fill, Shade and Erase evaluate one
 * at each pixel's centre and change the array at once, so later calls lie over earlier ones. They
 * return the painter for chaining, and ToSprite closes the chain by copying the array to the
 * texture.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>
/// Paints the interface's pictures into textures: each shape is a signed distance in pixels, its coverage
/// smoothed over one pixel so edges stay clean when the canvas scales them.
/// </summary>
public sealed class SpritePainter
{
    private readonly Texture2D _texture;
    /// <summary>
    /// Rows of Width pixels, index y * Width + x, starting fully transparent. Colours are kept
    /// unmultiplied by their alpha.
    /// </summary>
    private readonly Color[] _pixels;

    public SpritePainter(int width, int height, string name)
    {
        _texture = new Texture2D(width, height, name);
        _pixels = new Color[width * height];
    }

    public int Width => _texture.Width;

    public int Height => _texture.Height;

    /// <summary>Lays the colour over every pixel the shape covers (distance below 0 inside).</summary>
    public SpritePainter Fill(Func<Vector2, float> distance, Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Half a pixel is added to measure from the pixel's centre. A distance of -0.5 or
                // less gives full coverage, 0 gives half, 0.2 gives 0.3, and 0.5 or more gives
                // none.
                float coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
                if (coverage <= 0)
                    continue;
                ref var under = ref _pixels[y * Width + x];
                float a = color.a * coverage;
                // The new colour hides its own share and lets the rest through: 0.5 over 0.5 gives
                // 0.5 + 0.5 × 0.5 = 0.75.
                float outA = a + under.a * (1 - a);
                // A fully transparent colour over an empty pixel leaves nothing to divide by.
                if (outA <= 0)
                    continue;
                // Each channel is weighted by alpha and divided by the total again, because the
                // array holds unmultiplied colours. The ref writes straight into the array.
                under = new Color(
                    (color.r * a + under.r * under.a * (1 - a)) / outA,
                    (color.g * a + under.g * under.a * (1 - a)) / outA,
                    (color.b * a + under.b * under.a * (1 - a)) / outA,
                    outA);
            }
        return this;
    }

    /// <summary>Lays a colour from a function of the point over every pixel the shape covers.</summary>
    public SpritePainter Shade(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - distance(p), 0, 1);
                if (coverage <= 0)
                    continue;
                // Asked only for covered pixels, with the same centre point the distance was
                // measured from.
                var c = color(p);
                ref var under = ref _pixels[y * Width + x];
                float a = c.a * coverage;
                float outA = a + under.a * (1 - a);
                under = new Color((c.r * a + under.r * under.a * (1 - a)) / outA, (c.g * a + under.g * under.a * (1 - a)) / outA,
                    (c.b * a + under.b * under.a * (1 - a)) / outA, outA);
            }
        return this;
    }

    /// <summary>Clears the pixels the shape covers (cuts holes).</summary>
    public SpritePainter Erase(Func<Vector2, float> distance)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
                ref var under = ref _pixels[y * Width + x];
                // Only alpha shrinks: a coverage of 0.25 takes 0.8 down to 0.6.
                under = new Color(under.r, under.g, under.b, under.a * (1 - coverage));
            }
        return this;
    }

    public Sprite ToSprite()
    {
        // Until this copy the texture has none of the painting.
        _texture.SetPixels(_pixels);
        _texture.Apply();
        return Sprite.FromTexture(_texture);
    }

    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>
    /// The radius runs to the middle of the band, so radius 12 with thickness 6 covers 9 to 15
    /// pixels from the centre.
    /// </summary>
    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2;

    public static Func<Vector2, float> RoundedBox(Vector2 min, Vector2 max, float radius) => p =>
    {
        var centre = (min + max) / 2;
        // The box is shrunk by the radius and the final subtraction grows it back with round
        // corners. The radius must not exceed half the shorter side, or the half size turns
        // negative.
        var half = (max - min) / 2 - new Vector2(radius);
        var q = Vector2.Abs(p - centre) - half;
        // The first term measures points outside the shrunk box, the second is negative inside it;
        // at least one of them is 0.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    /// <summary>A thick line with round ends.</summary>
    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float thickness) => p => SegmentDistance(p, a, b) - thickness / 2;

    /// <summary>A closed polygon (any winding).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] corners) => p =>
    {
        float nearest = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[i];
            var b = corners[j];
            nearest = MathF.Min(nearest, SegmentDistance(p, a, b));
            // Counts the edges to the right of the point; an odd number means inside. Comparing
            // both ends with the same strict test counts a shared corner consistently and skips
            // level edges, so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside ? -nearest : nearest;
    };

    /// <summary>The corners of a five-pointed star, point up.</summary>
    public static Vector2[] StarCorners(Vector2 centre, float outer, float inner)
    {
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Steps of 36 degrees starting straight up; even corners are the tips and odd ones the
            // notches between them.
            float angle = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return corners;
    }

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        // The nearest shape decides; with no shapes the distance stays huge and nothing is
        // covered.
        float d = float.MaxValue;
        foreach (var shape in shapes)
            d = MathF.Min(d, shape(p));
        return d;
    };

    /// <summary>
    /// Negating the hole swaps its inside and outside, and the larger distance keeps only points in
    /// the shape and out of the hole.
    /// </summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> hole) => p => MathF.Max(shape(p), -hole(p));

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping holds the nearest point between the ends, which rounds a capsule's tips. Equal
        // ends would divide by zero, so the distance is then taken to a.
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }
}
