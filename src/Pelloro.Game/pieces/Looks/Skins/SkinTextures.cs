/*
 * Paints one small texture per ball skin by asking a colour function about the direction behind
 * each texel, and caches the result. For looks in the cache first, then takes a function from
 * Pattern and runs it over the whole picture. Those functions combine yes-or-no tests (lines,
 * spots, stripes) with shade fields, and all of them take a unit direction from the sphere's
 * centre, not texel coordinates. Nothing is random, so a skin comes out the same on every run.
 * Negative Z is the front, where the eight, the laces and the star are drawn.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The surface pictures of the ball skins, painted in code on the sphere's longitude-latitude layout
/// (<see cref="SkinMeshes.Direction"/>). They are light where the ball's palette colour should show, since
/// the ball's material multiplies them by it, and carry the marks that make each skin its own.
/// </summary>
public static class SkinTextures
{
    /// <summary>
    /// Twice as wide as high because longitude spans 360 degrees and latitude 180: a texel covers
    /// about 2.8 degrees both ways.
    /// </summary>
    private const int Width = 128, Height = 64;

    private static readonly Dictionary<Skin, Texture2D> Painted = [];

    private static readonly Vector3[] Icosahedron = BuildIcosahedron();
    /// <summary>
    /// Shared by Seed, Speckle and Dimple, which search all 90 points for each direction; at 128 ×
    /// 64 texels that is some 737,000 distances for one full pass.
    /// </summary>
    private static readonly Vector3[] Scatter = BuildScatter(90);

    /// <summary>The skin's surface picture, painted on first use; null for a skin whose ball is plain.</summary>
    public static Texture2D? For(Skin skin)
    {
        if (Painted.TryGetValue(skin, out var texture))
            return texture;
        // A plain skin is not entered in Painted, so each call for it comes back through the
        // switch and returns null again.
        if (Pattern(skin) is not { } pattern)
            return null;
        texture = new Texture2D(Width, Height, "Skins/" + skin);
        // The half steps sample texel centres, so v runs from 0.5/64 to 63.5/64 and no sample
        // lands on the picture's edge.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                texture.SetPixel(x, y, pattern(SkinMeshes.Direction((x + 0.5f) / Width, (y + 0.5f) / Height)));
        texture.Apply();
        Painted[skin] = texture;
        return texture;
    }

    private static Color Grey(float v) => new(v, v, v);

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// In each arm the first test that holds wins, so the order of the conditions layers the marks:
    /// a baseball's seam is tried before its stitches, and the base shade comes last.
    /// </summary>
    private static Func<Vector3, Color>? Pattern(Skin skin) => skin switch
    {
        Skin.Baseball => d => Seam(d, 0.05f) ? Rgb(200, 30, 30) : Stitch(d) ? Rgb(230, 90, 90) : Grey(0.97f),
        Skin.Basketball => d => Line(d, Vector3.UnitY, 0.035f) || Line(d, Vector3.UnitX, 0.035f) || Seam(d, 0.035f) ? Grey(0.12f) : Grey(0.78f + 0.1f * Pebble(d)),
        Skin.Beachball => d => MathF.Abs(d.Y) > 0.93f ? Grey(1) : Sector(d, 6) % 2 == 0 ? Grey(1) : Grey(0.55f),
        Skin.Bowlingball => d => Near(d, new Vector3(-0.2f, 0.55f, -0.8f), 0.1f) || Near(d, new Vector3(0.2f, 0.55f, -0.8f), 0.1f) || Near(d, new Vector3(0, 0.2f, -0.97f), 0.12f)
            ? Grey(0.08f) : Grey(0.45f + 0.15f * Marble(d)),
        Skin.Football => d => LacesAt(d) ? Grey(1) : Line(d, Vector3.UnitX, 0.03f) ? Grey(0.35f) : Grey(0.62f),
        Skin.Golfball => d => Grey(Dimple(d, 0.72f)),
        Skin.Poolball => d => Near(d, -Vector3.UnitZ, 0.32f) ? (EightAt(d) ? Grey(0.05f) : Grey(1)) : Grey(0.72f),
        Skin.Soccerball => d => Pentagon(d) ? Grey(0.08f) : Grey(0.97f),
        Skin.Tennisball => d => Seam(d, 0.05f) ? Grey(1) : Grey(0.66f + 0.12f * Pebble(d)),
        Skin.Orange => d => Grey(0.8f + 0.2f * Dimple(d, 0.6f)),
        Skin.Blueberry => d => d.Y > 0.9f ? Grey(0.25f) : Grey(0.75f + 0.25f * Marble(d)),
        Skin.Lemon => d => Grey(0.82f + 0.18f * Dimple(d, 0.5f)),
        Skin.Melon => d => Stripe(d, 10, 0.35f) ? Grey(0.35f) : Grey(0.95f),
        Skin.Apple => d => Speckle(d) ? Rgb(255, 245, 200) : Grey(0.85f - 0.25f * MathF.Max(0, d.Y)),
        Skin.Peach => d => Line(d, Vector3.UnitX, 0.025f) && d.Z < 0 ? Grey(0.45f) : Color.Lerp(Rgb(255, 200, 170), Grey(1), 0.5f + 0.5f * d.X),
        Skin.Pear => d => Speckle(d) ? Rgb(120, 90, 40) : Grey(0.9f),
        Skin.Strawberry => d => Seed(d) ? Rgb(110, 80, 20) : Grey(0.95f),
        Skin.Tomato => d => Grey(0.9f + 0.1f * d.Y),
        Skin.Pumpkin => d => Grey(0.62f + 0.38f * MathF.Pow(MathF.Abs(MathF.Sin(Longitude(d) * 5)), 0.5f)),
        Skin.IceCream => d => Speckle(d) ? SprinkleColor(d) : Grey(0.9f + 0.1f * Wave(d)),
        Skin.FireBall => d => Color.Lerp(Rgb(255, 240, 160), Rgb(200, 60, 20), Flame(d)),
        Skin.WaterBall => d => Grey(0.75f + 0.25f * Wave(d)),
        Skin.MeatBall => d => Color.Lerp(Rgb(120, 70, 50), Rgb(200, 150, 120), Marble(d)),
        Skin.CoinBall => d => Line(d, Vector3.UnitZ, 0.07f) ? Rgb(255, 230, 120) : StarAt(d) ? Rgb(255, 250, 210) : Rgb(235, 190, 70),
        Skin.EggBall => d => Speckle(d) ? Grey(0.6f) : Grey(1),
        Skin.BlobBall => d => Near(d, new Vector3(-0.4f, 0.4f, -0.82f), 0.12f) || Near(d, new Vector3(0.3f, -0.3f, -0.9f), 0.08f) ? Grey(1) : Grey(0.7f + 0.3f * Wave(d)),
        Skin.Cat => d => Stripe(d, 8, 0.2f) && d.Y > 0.2f ? Grey(0.7f) : Grey(1),
        Skin.Fox => d => d.Y < -0.05f && d.Z < 0 ? Grey(1) : Grey(0.78f),
        Skin.GrumpyCat => d => d.Z < -0.3f && MathF.Abs(d.X) < 0.45f ? Grey(1) : Grey(0.72f),
        Skin.Panda => d => Near(d, new Vector3(-0.32f, 0.15f, -0.93f), 0.17f) || Near(d, new Vector3(0.32f, 0.15f, -0.93f), 0.17f) ? Grey(0.05f) : Grey(1),
        Skin.Pig => d => Grey(1) * (0.95f + 0.05f * d.Y),
        Skin.Penguin => d => d.Z < -0.1f && d.Y < 0.55f ? Grey(1) : Grey(0.3f),
        Skin.Sheep => d => d.Z < -0.45f && d.Y < 0.55f && d.Y > -0.6f ? Grey(0.25f) : Grey(1) * (0.85f + 0.15f * Pebble(d)),
        Skin.LumberJack => d => Plaid(d) ? Rgb(90, 20, 20) : Grey(1),
        Skin.HairBall => d => Grey(0.85f + 0.15f * Pebble(d)),
        Skin.HairFaceBall => d => Grey(0.88f + 0.12f * Marble(d)),
        Skin.MinerBall => d => Line(d, Vector3.UnitY, 0.06f) ? Grey(0.35f) : Grey(0.8f + 0.2f * Marble(d)),
        Skin.BallFace => d => Grey(1),
        _ => null,
    };

    /// <summary>
    /// Zero at the front (-Z), a quarter turn at +X, with the jump from π to -π at the back.
    /// Patterns built on it need a whole number of repeats to meet there.
    /// </summary>
    private static float Longitude(Vector3 d) => MathF.Atan2(d.X, -d.Z);

    /// <summary>
    /// The band follows the great circle square to the normal. The width counts to each side, so
    /// 0.035 gives a band 0.07 across.
    /// </summary>
    private static bool Line(Vector3 d, Vector3 normal, float width) => MathF.Abs(Vector3.Dot(d, normal)) < width;

    /// <summary>
    /// Normalizing lets callers give a rough centre: (0, 0.2, -0.97) is about 0.99 long and would
    /// otherwise lie just under the surface. The radius is a straight chord, not an angle.
    /// </summary>
    private static bool Near(Vector3 d, Vector3 centre, float radius) => Vector3.Distance(d, Vector3.Normalize(centre)) < radius;

    /// <summary>The saddle-shaped seam of tennis balls and baseballs.</summary>
    private static bool Seam(Vector3 d, float width) => MathF.Abs(d.Y - 0.75f * (d.X * d.X - d.Z * d.Z)) < width;

    /// <summary>
    /// Dashes on both sides of the seam curve, 0.06 to 0.11 away, so a thin plain gap stays beside
    /// the 0.05 seam. The sine makes 40 dashes per turn, each filling about 40% of its step.
    /// </summary>
    private static bool Stitch(Vector3 d) =>
        MathF.Abs(d.Y - 0.75f * (d.X * d.X - d.Z * d.Z)) is var off && off > 0.06f && off < 0.11f && MathF.Sin(Longitude(d) * 40) > 0.3f;

    /// <summary>
    /// Adding 1 keeps the value positive before the remainder. With 6 sectors the product runs from
    /// 3 to 9: straight ahead gives 6, so sector 0, and sectors 2 and 3 meet at the back. An even
    /// count keeps two alternating shades apart there.
    /// </summary>
    private static int Sector(Vector3 d, int count) => (int)MathF.Floor((Longitude(d) / MathF.Tau + 1) * count) % count;

    /// <summary>
    /// The share is the painted part of each period: 10 stripes at 0.35 are 12.6 degrees wide in
    /// steps of 36.
    /// </summary>
    private static bool Stripe(Vector3 d, int count, float share) => (Longitude(d) / MathF.Tau + 1) * count % 1 < share;

    /// <summary>
    /// Round patches around the twelve corners. Neighbouring corners are about 1.05 apart, so
    /// patches of radius 0.36 never touch.
    /// </summary>
    private static bool Pentagon(Vector3 d) => Icosahedron.Any(p => Vector3.Distance(d, p) < 0.36f);

    /// <summary>
    /// One upright bar, or short crossbars where the sine nears zero: five of them, about 0.11
    /// apart, at Y = 0, ±0.11 and ±0.22.
    /// </summary>
    private static bool LacesAt(Vector3 d) => d.Z < -0.6f && MathF.Abs(d.X) < 0.04f && d.Y > -0.35f && d.Y < 0.35f
        || d.Z < -0.6f && MathF.Abs(d.X) < 0.13f && MathF.Abs(MathF.Sin(d.Y * 28)) < 0.35f && MathF.Abs(d.Y) < 0.3f;

    /// <summary>
    /// Two rings that overlap between Y = 0.02 and 0.04 in scaled units, which joins them into one
    /// figure. Z is not tested, so the caller's disc test is what keeps the eight off the back.
    /// </summary>
    private static bool EightAt(Vector3 d)
    {
        var p = new Vector2(d.X, d.Y) / 0.3f;
        float upper = Vector2.Distance(p, new Vector2(0, 0.32f)), lower = Vector2.Distance(p, new Vector2(0, -0.3f));
        return upper is > 0.17f and < 0.3f || lower is > 0.2f and < 0.34f;
    }

    private static bool StarAt(Vector3 d)
    {
        if (d.Z > -0.5f)
            return false;
        float angle = MathF.Atan2(d.Y, d.X), radius = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        // The cosine peaks every 72 degrees, giving five points that reach 0.35 with hollows at
        // 0.2 between them; the cube sharpens the points.
        return radius < 0.2f + 0.15f * MathF.Pow(MathF.Abs(MathF.Cos(2.5f * angle)), 3);
    }

    private static bool Plaid(Vector3 d) => MathF.Sin(d.X * 18) > 0.4f || MathF.Sin(d.Y * 18) > 0.4f;

    private static bool Seed(Vector3 d) => Scatter.Any(p => Vector3.Distance(d, p) < 0.09f) && d.Y < 0.75f;

    private static bool Speckle(Vector3 d) => Scatter.Any(p => Vector3.Distance(d, p) < 0.05f);

    /// <summary>
    /// The hash takes the texel's own direction, so the colour is picked texel by texel.
    /// </summary>
    private static Color SprinkleColor(Vector3 d) => Hash(d) switch
    {
        < 0.33f => Rgb(255, 90, 140),
        < 0.66f => Rgb(120, 200, 255),
        _ => Rgb(255, 220, 80),
    };

    /// <summary>A field of small round hollows, 1 between them and <paramref name="depth"/> at their centres.</summary>
    private static float Dimple(Vector3 d, float depth)
    {
        float nearest = Scatter.Min(p => Vector3.Distance(d, p));
        float grid = MathF.Abs(MathF.Sin(d.X * 40) * MathF.Sin(d.Y * 40) * MathF.Sin(d.Z * 40));
        // Within 0.06 of a scatter point the result is exactly the depth; elsewhere the sine
        // ripple sets it. At depth 0.72 a ripple of 0.5 gives 0.86.
        return 1 - (1 - depth) * MathF.Max(grid, nearest < 0.06f ? 1 : 0);
    }

    private static float Pebble(Vector3 d) => 0.5f + 0.5f * MathF.Sin(d.X * 31 + 2 * MathF.Sin(d.Y * 23)) * MathF.Sin(d.Z * 29 + d.Y * 7);

    private static float Marble(Vector3 d) => 0.5f + 0.5f * MathF.Sin(d.X * 7 + 3 * MathF.Sin(d.Y * 5 + 2 * MathF.Sin(d.Z * 6)));

    private static float Wave(Vector3 d) => 0.5f + 0.5f * MathF.Sin(d.Y * 14 + 2 * MathF.Sin(Longitude(d) * 3));

    /// <summary>
    /// Pale at the top and dark below, since 0 picks the first colour of the blend. The sum can
    /// reach from -0.35 to 1.35, hence the clamp.
    /// </summary>
    private static float Flame(Vector3 d) => Math.Clamp(0.5f - 0.5f * d.Y + 0.35f * MathF.Sin(Longitude(d) * 6 + d.Y * 9), 0, 1);

    private static float Hash(Vector3 d)
    {
        float h = MathF.Sin(Vector3.Dot(d, new Vector3(12.9898f, 78.233f, 37.719f))) * 43758.547f;
        // Subtracting the floor keeps negative values in 0 … 1 too: -2.3 becomes 0.7.
        return h - MathF.Floor(h);
    }

    private static Vector3[] BuildIcosahedron()
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        Vector3[] raw =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        // The raw corners are about 1.9 long; they must lie on the unit sphere for Pentagon's
        // distances to hold.
        return [.. raw.Select(Vector3.Normalize)];
    }

    /// <summary>Points spread evenly over the sphere (a golden-angle spiral).</summary>
    private static Vector3[] BuildScatter(int count)
    {
        var points = new Vector3[count];
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < count; i++)
        {
            // Equal steps in height cut a sphere into equal areas, and the half step keeps points
            // off the poles: with 90 points, Y runs from 0.989 to -0.989.
            float y = 1 - 2 * (i + 0.5f) / count, r = MathF.Sqrt(1 - y * y);
            points[i] = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        }
        return points;
    }
}
