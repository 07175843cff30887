/*
 * Serves the interface's shapes by name: a property or method hands Get a name and a painting
 * lambda, and Get runs the lambda only when the shared dictionary has no sprite under that name.
 * The shapes are distance functions, negative inside, so subtracting a number grows a shape, Max
 * of two keeps their overlap, and a constant -1 covers the whole picture. Coordinates are texture
 * pixels with y pointing up. Each painter step works on what the earlier ones left, so a rim goes
 * before its face and a hole is cut after the body. Off starts from a finished sprite and relies
 * on the name Get gave it.
 */
using System.Numerics;
using static Pelloro.SpritePainter;

namespace Pelloro;

/// <summary>
/// The interface's shapes and icons, painted white on transparent once per process so that images tint them.
/// Wide shapes are painted at their usual proportions, since images stretch their sprite over the element.
/// </summary>
public static class UiSprites
{
    /// <summary>
    /// Finished sprites by name, read and written only under the lock in Get. Nothing is removed,
    /// so a name must stand for one picture: a second shape under a used name would get the first
    /// one's sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new();

    /// <summary>A button of about 4:1.</summary>
    public static Sprite Pill => Get("Pill", () => new SpritePainter(256, 64, "Pill").Fill(RoundedBox(new(1, 1), new(255, 63), 30), Color.White));

    /// <summary>A panel of about 3:4 with rounded corners.</summary>
    public static Sprite Panel => Get("Panel", () => new SpritePainter(240, 320, "Panel").Fill(RoundedBox(new(1, 1), new(239, 319), 22), Color.White));

    /// <summary>A wide panel of about 5:2.</summary>
    public static Sprite WidePanel => Get("WidePanel", () => new SpritePainter(320, 128, "WidePanel").Fill(RoundedBox(new(1, 1), new(319, 127), 20), Color.White));

    /// <summary>
    /// The box runs from 1 to 95 on a 96 canvas, which keeps its edge one pixel inside the picture.
    /// </summary>
    public static Sprite RoundSquare => Get("RoundSquare", () => new SpritePainter(96, 96, "RoundSquare").Fill(RoundedBox(new(1, 1), new(95, 95), 20), Color.White));

    public static Sprite Circle => Get("Circle", () => new SpritePainter(96, 96, "Circle").Fill(SpritePainter.Circle(new(48, 48), 46), Color.White));

    /// <summary>
    /// The key is "Ring", not the property's name, so this sprite's Name is "Ring" and its
    /// crossed-out version is stored as "RingOff".
    /// </summary>
    public static Sprite RingSprite => Get("Ring", () => new SpritePainter(96, 96, "Ring").Fill(Ring(new(48, 48), 42, 7), Color.White));

    /// <summary>A gold star with a darker rim and a light top, the earned star.</summary>
    public static Sprite GlowingStar => Get("GlowingStar", () =>
    {
        // Centre shared by rim and face, so the rim shows evenly around the star.
        var c = new Vector2(64, 62);
        // The rim is the larger star grown by 2 and must come first, as the face covers its
        // middle. The face's gradient runs from deep gold at y = 20 to pale yellow at y = 110; the
        // last stroke is the highlight at the upper left.
        return new SpritePainter(128, 128, "GlowingStar")
            .Fill(p => Polygon(StarCorners(c, 62, 27))(p) - 2, new Color(0.85f, 0.5f, 0.05f))
            .Shade(Polygon(StarCorners(c, 56, 24)), p => Color.Lerp(new Color(1f, 0.72f, 0.1f), new Color(1f, 0.93f, 0.45f), (p.Y - 20) / 90))
            .Fill(Capsule(new(48, 86), new(58, 96), 5), new Color(1, 1, 1, 0.7f))
            .ToSprite();
    });

    /// <summary>The unearned star: a dim grey star with a rim.</summary>
    public static Sprite EmptyStar => Get("EmptyStar", () =>
    {
        var c = new Vector2(64, 62);
        // The rim has the same centre, radii and growth as in GlowingStar, so swapping one star
        // for the other keeps the outline in place.
        return new SpritePainter(128, 128, "EmptyStar")
            .Fill(p => Polygon(StarCorners(c, 62, 27))(p) - 2, new Color(0.3f, 0.3f, 0.36f, 0.9f))
            .Fill(Polygon(StarCorners(c, 54, 23)), new Color(0.55f, 0.56f, 0.62f, 0.9f))
            .ToSprite();
    });

    /// <summary>A plain white star for tinting.</summary>
    public static Sprite Star => Get("Star", () => new SpritePainter(96, 96, "Star").Fill(Polygon(StarCorners(new(48, 46), 46, 20)), Color.White));

    /// <summary>Star pictures of a level cell: 0, 1, 2 or 3 of three small stars lit.</summary>
    public static Sprite CellStars(int lit) => Get("CellStars" + lit, () =>
    {
        // The count is part of the name because each count is a picture of its own.
        var painter = new SpritePainter(192, 64, "CellStars" + lit);
        // Stars light from the left: with lit = 2, stars 0 and 1 are gold and star 2 is grey. A
        // count below 0 looks like 0 and one above 3 looks like 3, though each is cached under its
        // own name.
        for (int i = 0; i < 3; i++)
        {
            // Each star has a 64-pixel column, giving centres (32, 30), (96, 34) and (160, 30);
            // the middle one sits 4 higher.
            var c = new Vector2(32 + i * 64, 30 + (i == 1 ? 4 : 0));
            painter.Fill(p => Polygon(StarCorners(c, 30, 13))(p) - 1.5f, new Color(0.35f, 0.22f, 0.05f, 0.85f));
            painter.Fill(Polygon(StarCorners(c, 26, 11)), i < lit ? new Color(1f, 0.8f, 0.15f) : new Color(0.8f, 0.8f, 0.84f, 0.6f));
        }
        return painter.ToSprite();
    });

    /// <summary>
    /// Max with 56 - y keeps only the ring's upper half as the shackle's arch. The legs continue it
    /// at x = 30 and 66, which is 48 ∓ 18, down to y = 44, inside the body that reaches up to 50.
    /// The keyhole is erased last, since a later fill would close it.
    /// </summary>
    public static Sprite Lock => Get("Lock", () => new SpritePainter(96, 96, "Lock")
        .Fill(p => MathF.Max(Ring(new(48, 56), 18, 9)(p), 56 - p.Y), Color.White)
        .Fill(Capsule(new(30, 56), new(30, 44), 9), Color.White)
        .Fill(Capsule(new(66, 56), new(66, 44), 9), Color.White)
        .Fill(RoundedBox(new(20, 10), new(76, 50), 8), Color.White)
        .Erase(Union(SpritePainter.Circle(new(48, 34), 6), Capsule(new(48, 34), new(48, 22), 5))));

    public static Sprite Play => Get("Play", () => new SpritePainter(96, 96, "Play")
        .Fill(p => Polygon(new(30, 18), new(80, 48), new(30, 78))(p) - 3, Color.White).ToSprite());

    /// <summary>
    /// Both strokes end at (40, 28), so the corner of the tick has no gap.
    /// </summary>
    public static Sprite Check => Get("Check", () => new SpritePainter(96, 96, "Check")
        .Fill(Union(Capsule(new(20, 50), new(40, 28), 13), Capsule(new(40, 28), new(78, 70), 13)), Color.White).ToSprite());

    public static Sprite ArrowLeft => Get("ArrowLeft", () => new SpritePainter(96, 96, "ArrowLeft")
        .Fill(Union(Capsule(new(58, 80), new(28, 48), 14), Capsule(new(28, 48), new(58, 16), 14)), Color.White).ToSprite());

    /// <summary>
    /// ArrowLeft mirrored by x → 96 - x: the tip moves from 28 to 68 and the ends from 58 to 38.
    /// </summary>
    public static Sprite ArrowRight => Get("ArrowRight", () => new SpritePainter(96, 96, "ArrowRight")
        .Fill(Union(Capsule(new(38, 80), new(68, 48), 14), Capsule(new(68, 48), new(38, 16), 14)), Color.White).ToSprite());

    public static Sprite Close => Get("Close", () => new SpritePainter(96, 96, "Close")
        .Fill(Union(Capsule(new(24, 24), new(72, 72), 13), Capsule(new(24, 72), new(72, 24), 13)), Color.White).ToSprite());

    /// <summary>
    /// The walls reach y = 54, above the eaves at 50, so roof and walls join. The door is cut after
    /// both and starts at the walls' lower edge, y = 12.
    /// </summary>
    public static Sprite Home => Get("Home", () => new SpritePainter(96, 96, "Home")
        .Fill(p => Polygon(new(12, 50), new(48, 84), new(84, 50))(p) - 3, Color.White)
        .Fill(RoundedBox(new(22, 12), new(74, 54), 4), Color.White)
        .Erase(RoundedBox(new(40, 12), new(56, 36), 3))
        .ToSprite());

    public static Sprite Restart => Get("Restart", () =>
    {
        var c = new Vector2(48, 46);
        return new SpritePainter(96, 96, "Restart")
            .Fill(p =>
            {
                // Atan2 gives 0 to the right and about 1.57 straight up. Between 0.9 and 1.9 the
                // distance is raised to at least 2, which counts as outside and opens a gap at the
                // top for the arrowhead. The jump from π to -π lies at the left, away from the
                // gap, so a plain range test is enough.
                float ring = Ring(c, 28, 11)(p);
                float angle = MathF.Atan2(p.Y - c.Y, p.X - c.X);
                return angle > 0.9f && angle < 1.9f ? MathF.Max(ring, 2) : ring;
            }, Color.White)
            .Fill(p => Polygon(new(50, 92), new(76, 72), new(48, 60))(p) - 1, Color.White)
            .ToSprite();
    });

    public static Sprite Gear => Get("Gear", () =>
    {
        var c = new Vector2(48, 48);
        var teeth = new Func<Vector2, float>[8];
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth stand 45° apart; i = 2 points straight up, from (48, 74) to (48, 84).
            float a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A tooth starts 26 from the centre, inside the disc of radius 30, so the union leaves
            // no seam between them.
            teeth[i] = Capsule(c + dir * 26, c + dir * 36, 14);
        }
        return new SpritePainter(96, 96, "Gear")
            .Fill(Union([SpritePainter.Circle(c, 30), .. teeth]), Color.White)
            .Erase(SpritePainter.Circle(c, 12))
            .ToSprite();
    });

    /// <summary>The hint: a light bulb.</summary>
    public static Sprite Bulb => Get("Bulb", () => new SpritePainter(96, 96, "Bulb")
        .Fill(SpritePainter.Circle(new(48, 58), 26), Color.White)
        .Fill(p => Polygon(new(32, 44), new(64, 44), new(58, 28), new(38, 28))(p), Color.White)
        .Fill(RoundedBox(new(36, 12), new(60, 26), 4), Color.White)
        .Erase(Capsule(new(40, 62), new(48, 74), 4))
        .ToSprite());

    /// <summary>
    /// The second triangle starts at x = 44, before the first one's tip at 48, and the bar starts
    /// at the second tip, 78, so the three parts join into one shape.
    /// </summary>
    public static Sprite Skip => Get("Skip", () => new SpritePainter(96, 96, "Skip")
        .Fill(p => Polygon(new(14, 20), new(48, 48), new(14, 76))(p) - 2, Color.White)
        .Fill(p => Polygon(new(44, 20), new(78, 48), new(44, 76))(p) - 2, Color.White)
        .Fill(RoundedBox(new(78, 20), new(88, 76), 3), Color.White)
        .ToSprite());

    /// <summary>
    /// The two sound waves are rings around (50, 48), cut by Max to the parts right of x = 58 and x
    /// = 62, which keeps them off the cone.
    /// </summary>
    public static Sprite Speaker => Get("Speaker", () => new SpritePainter(96, 96, "Speaker")
        .Fill(p => Polygon(new(14, 36), new(30, 36), new(52, 16), new(52, 80), new(30, 60), new(14, 60))(p) - 2, Color.White)
        .Fill(p => MathF.Max(Ring(new(50, 48), 18, 7)(p), 58 - p.X), Color.White)
        .Fill(p => MathF.Max(Ring(new(50, 48), 32, 7)(p), 62 - p.X), Color.White)
        .ToSprite());

    /// <summary>
    /// The stems stand 10 to the right of the heads' centres, and the beam joins their upper ends,
    /// so it slants from y = 80 to 88.
    /// </summary>
    public static Sprite Note => Get("Note", () => new SpritePainter(96, 96, "Note")
        .Fill(SpritePainter.Circle(new(30, 24), 13), Color.White)
        .Fill(SpritePainter.Circle(new(70, 32), 13), Color.White)
        .Fill(Capsule(new(40, 26), new(40, 80), 8), Color.White)
        .Fill(Capsule(new(80, 34), new(80, 88), 8), Color.White)
        .Fill(Capsule(new(40, 80), new(80, 88), 12), Color.White)
        .ToSprite());

    /// <summary>
    /// The screen is cut out of the body; the slanted strokes at either side are separate from it.
    /// </summary>
    public static Sprite Phone => Get("Phone", () => new SpritePainter(96, 96, "Phone")
        .Fill(RoundedBox(new(30, 10), new(66, 86), 8), Color.White)
        .Erase(RoundedBox(new(36, 22), new(60, 76), 3))
        .Fill(Capsule(new(14, 34), new(20, 62), 5), Color.White)
        .Fill(Capsule(new(82, 34), new(76, 62), 5), Color.White)
        .ToSprite());

    /// <summary>
    /// Max with x - 48 keeps the disc's left half, leaving the right half as an empty ring.
    /// </summary>
    public static Sprite Contrast => Get("Contrast", () => new SpritePainter(96, 96, "Contrast")
        .Fill(Ring(new(48, 48), 34, 8), Color.White)
        .Fill(p => MathF.Max(SpritePainter.Circle(new(48, 48), 34)(p), p.X - 48), Color.White)
        .ToSprite());

    /// <summary>
    /// Painted from back to front: dark rim, lighter face, then the star; another order would hide
    /// the smaller shapes.
    /// </summary>
    public static Sprite Coin => Get("Coin", () => new SpritePainter(96, 96, "Coin")
        .Fill(SpritePainter.Circle(new(48, 48), 44), new Color(0.85f, 0.55f, 0.05f))
        .Fill(SpritePainter.Circle(new(48, 48), 36), new Color(1f, 0.8f, 0.2f))
        .Fill(Polygon(StarCorners(new(48, 47), 22, 9)), new Color(0.95f, 0.6f, 0.08f))
        .ToSprite());

    /// <summary>A speech balloon, the discussion link of a level in review.</summary>
    public static Sprite Balloon => Get("Balloon", () => new SpritePainter(96, 96, "Balloon")
        .Fill(RoundedBox(new(10, 32), new(86, 84), 16), Color.White)
        .Fill(p => Polygon(new(24, 36), new(44, 36), new(20, 12))(p), Color.White)
        .ToSprite());

    /// <summary>A pen, the feedback page.</summary>
    public static Sprite Pen => Get("Pen", () => new SpritePainter(96, 96, "Pen")
        .Fill(Capsule(new(30, 30), new(74, 74), 16), Color.White)
        .Fill(p => Polygon(new(18, 18), new(36, 24), new(24, 36))(p) - 1, Color.White)
        .ToSprite());

    /// <summary>The main menu's backdrop: a sky over two rows of hills (the balls resting on them are pictures of their own).</summary>
    public static Sprite MenuBackdrop => Get("MenuBackdrop", () => new SpritePainter(135, 240, "MenuBackdrop")
        .Shade(p => -1, p => Color.Lerp(new Color(0.99f, 0.93f, 0.78f), new Color(0.55f, 0.78f, 0.98f), p.Y / 240))
        .Fill(SpritePainter.Circle(new(20, -70), 120), new Color(0.55f, 0.78f, 0.45f))
        .Fill(SpritePainter.Circle(new(125, -90), 130), new Color(0.45f, 0.7f, 0.38f))
        .ToSprite());

    /// <summary>A backdrop for a stage card whose theme has no picture: soft hills under a sky.</summary>
    public static Sprite CardBackdrop => Get("CardBackdrop", () => new SpritePainter(160, 96, "CardBackdrop")
        .Shade(p => -1, p => Color.Lerp(new Color(0.98f, 0.96f, 0.88f), new Color(0.86f, 0.93f, 1f), p.Y / 96))
        .Fill(SpritePainter.Circle(new(40, -40), 80), new Color(0.85f, 0.8f, 0.65f))
        .Fill(SpritePainter.Circle(new(130, -60), 90), new Color(0.8f, 0.72f, 0.55f))
        .ToSprite());

    /// <summary>The icon crossed out, for a switch that is off.</summary>
    public static Sprite Off(Sprite icon) => Get(icon.Name + "Off", () =>
    {
        // The icon's whole texture is copied, and its Name forms the cache key, so two icons of
        // the same Name would share one crossed-out picture.
        var source = icon.Texture;
        var painter = new SpritePainter(source.Width, source.Height, icon.Name + "Off");
        // The slash is laid out on a 96-pixel square and scaled by width alone, for both axes: a
        // 192-pixel icon gives 2, and the slash runs from (32, 160) to (160, 32).
        float sx = source.Width / 96f;
        // The constant -1 counts every point as inside, so the whole icon is copied, with its
        // opacity multiplied by 0.55.
        painter.Shade(p => -1, p => source.GetPixel((int)p.X, (int)p.Y) * new Color(1, 1, 1, 0.55f));
        // Clears a band twice as thick as the slash, leaving a transparent margin at its sides. It
        // must come after the copy and before the slash, which it would otherwise wipe out.
        painter.Erase(Capsule(new Vector2(16, 80) * sx, new Vector2(80, 16) * sx, 20 * sx));
        painter.Fill(Capsule(new Vector2(16, 80) * sx, new Vector2(80, 16) * sx, 10 * sx), Color.White);
        return painter.ToSprite();
    });

    /// <summary>
    /// Takes lambdas that end in a painter, while those ending in ToSprite() go to the other
    /// overload; the lambda's return type decides.
    /// </summary>
    private static Sprite Get(string name, Func<SpritePainter> paint) => Get(name, () => paint().ToSprite());

    private static Sprite Get(string name, Func<Sprite> make)
    {
        // Painting happens inside the lock, so threads asking for the same name at once get one
        // sprite, and requests for other names wait meanwhile.
        lock (Made)
        {
            if (!Made.TryGetValue(name, out var sprite))
            {
                // If painting throws, nothing is stored and the next request tries again.
                sprite = make();
                // Named before it is handed out, because Off builds its key from the name.
                sprite.Name = name;
                Made[name] = sprite;
            }
            // Callers share this instance, so a change to it shows wherever the sprite is used;
            // tint the image instead.
            return sprite;
        }
    }
}
