/*
 * Draws pictures in code by stacking SpritePainter shapes, each new shape lying over the earlier
 * ones, so the order of calls decides what stays visible. Register is the entry point: it hands
 * each path and its painting method to RegisterOnce, which paints only when the path is still
 * free. Skin pictures share one method that picks colours from SkinColors and details from the
 * skin's number. Coordinates are pixels with y growing upward.
 */
using System.Numerics;
using static Pelloro.SpritePainter;

namespace Pelloro;

/// <summary>
/// The popups' pictures under "Illustrations/" and the skins' pictures under "Skins/", painted once and
/// registered by path. Illustrations are twice as wide as high, the whole-number ratio the popup's scale rule keeps undistorted.
/// </summary>
public static class Illustrations
{
    public const string Folder = "Illustrations/";

    public static void Register()
    {
        RegisterOnce(Folder + "WellDone", WellDone);
        RegisterOnce(Folder + "Insane", Insane);
        // The path ends in the enum member's name, so renaming a member also changes the path its
        // picture is found under.
        foreach (Skin skin in Enum.GetValues<Skin>())
            RegisterOnce("Skins/" + skin, () => SkinPicture(skin));
    }

    private static void RegisterOnce(string path, Func<Sprite> make)
    {
        // The check comes before make runs, so a repeated Register paints nothing again and a
        // picture already held under the path stays in place.
        if (!Assets.Exists(path))
            Assets.Register(path, make());
    }

    /// <summary>A gold cup between two stars on a ribbon.</summary>
    private static Sprite WellDone()
    {
        var gold = new Color(1f, 0.78f, 0.15f);
        var dark = new Color(0.8f, 0.5f, 0.05f);
        // The ribbon goes first so that the cup's foot overlaps it. The bowl is a circle of radius
        // 34 cut flat at y = 96, since the larger of two distances keeps only what lies inside
        // both; the rim, from y = 92 to 102, then hides the cut. The white capsule comes last, as
        // a shine on the gold.
        return new SpritePainter(256, 128, "WellDone")
            .Fill(RoundedBox(new(40, 20), new(216, 44), 10), new Color(0.9f, 0.25f, 0.3f))
            .Fill(p => MathF.Max(Circle(new(128, 84), 34)(p), p.Y - 96), gold)
            .Fill(RoundedBox(new(94, 92), new(162, 102), 4), dark)
            .Fill(Ring(new(88, 80), 12, 6), dark)
            .Fill(Ring(new(168, 80), 12, 6), dark)
            .Fill(RoundedBox(new(120, 36), new(136, 54), 2), dark)
            .Fill(RoundedBox(new(104, 26), new(152, 38), 4), dark)
            .Fill(Polygon(StarCorners(new(42, 88), 26, 11)), gold)
            .Fill(Polygon(StarCorners(new(214, 88), 26, 11)), gold)
            .Fill(Capsule(new(114, 82), new(118, 92), 5), new Color(1, 1, 1, 0.7f))
            .ToSprite();
    }

    /// <summary>A flaming ball with angry eyes.</summary>
    private static Sprite Insane()
    {
        var painter = new SpritePainter(256, 128, "Insane");
        // Five flames stand 16 pixels apart, the middle one tallest: their tips reach y = 102,
        // 112, 122, 112 and 102. Even ones lean right by 4 pixels and odd ones left, and the green
        // part rises with i from red-orange towards yellow.
        for (int i = 0; i < 5; i++)
        {
            float x = 96 + i * 16;
            // Fill runs the function before it returns, so the captured i still has this turn's
            // value; kept for later, it would read the loop's final one.
            painter.Fill(p => Polygon(new(x - 14, 60), new(x + 14, 60), new(x + (i % 2 == 0 ? 4 : -4), 122 - Math.Abs(i - 2) * 10))(p), new Color(1f, 0.45f + 0.08f * i, 0.1f));
        }
        // The ball reaches up to y = 94 and so hides the flames' flat bases at y = 60, which is
        // why they are painted before it. Both brows slope down towards the middle, from y = 74 to
        // 68, and that makes the look angry.
        return painter
            .Fill(Circle(new(128, 54), 40), new Color(0.85f, 0.15f, 0.12f))
            .Fill(Circle(new(112, 60), 9), Color.White)
            .Fill(Circle(new(144, 60), 9), Color.White)
            .Fill(Circle(new(114, 58), 4), Color.Black)
            .Fill(Circle(new(142, 58), 4), Color.Black)
            .Fill(Capsule(new(100, 74), new(120, 68), 5), Color.Black)
            .Fill(Capsule(new(156, 74), new(136, 68), 5), Color.Black)
            .Fill(Capsule(new(114, 34), new(142, 34), 6), Color.Black)
            .Fill(Polygon(StarCorners(new(40, 64), 22, 9)), new Color(1f, 0.8f, 0.2f))
            .Fill(Polygon(StarCorners(new(216, 64), 22, 9)), new Color(1f, 0.8f, 0.2f))
            .ToSprite();
    }

    /// <summary>A ball in the skin's colours with the mark of its group: ears for animals, seams for sports, a leaf for fruit.</summary>
    private static Sprite SkinPicture(Skin skin)
    {
        // The enum's numeric values choose the details below, so reordering or inserting skins
        // changes which marks they get.
        int id = (int)skin;
        var (main, second) = SkinColors(skin);
        var c = new Vector2(64, 60);
        var painter = new SpritePainter(128, 128, "Skin " + skin);
        // Ears are painted before the ball, which covers their inner corners. Number 4 gets none
        // but still falls through to the face further down.
        if (id is >= 1 and <= 8 and not 4)
        {
            painter.Fill(Polygon(new(30, 80), new(54, 100), new(28, 118)), main);
            painter.Fill(Polygon(new(98, 80), new(74, 100), new(100, 118)), main);
        }
        // A highlight up and left of the centre: the mix with white is 0.35 at its middle and
        // falls to 0 at 31.5 pixels (0.35 × 90), beyond which the main colour is plain.
        painter.Shade(Circle(c, 50), p => Color.Lerp(main, Color.White, MathF.Max(0, 0.35f - Vector2.Distance(p, c + new Vector2(-16, 18)) / 90)));
        if (id is >= 9 and <= 17)
        {
            // Each ring is centred 62 pixels to one side with radius 50, so its near arc crosses
            // the ball 12 pixels from the middle, at x = 52 and x = 76, curving like a seam.
            painter.Fill(p => Ring(c + new Vector2(-62, 0), 50, 5)(p), second);
            painter.Fill(p => Ring(c + new Vector2(62, 0), 50, 5)(p), second);
        }
        else if (id is >= 18 and <= 27)
        {
            // The stem keeps one brown for all these skins; only the leaf takes the second colour.
            painter.Fill(Capsule(new(64, 106), new(70, 118), 6), new Color(0.45f, 0.3f, 0.15f));
            painter.Fill(Capsule(new(72, 112), new(92, 118), 9), second);
        }
        else
        {
            // The face goes to every number outside 9 to 27, so to the animals and also to 0 and
            // to 28 and above. Both pupils sit 2 pixels right of and below their whites, so the
            // eyes look the same way.
            painter.Fill(Circle(c + new Vector2(-16, 8), 9), Color.White);
            painter.Fill(Circle(c + new Vector2(16, 8), 9), Color.White);
            painter.Fill(Circle(c + new Vector2(-14, 6), 4.5f), Color.Black);
            painter.Fill(Circle(c + new Vector2(18, 6), 4.5f), Color.Black);
            // Only the ring's part below y = 50 is kept, which leaves a smile.
            painter.Fill(p => MathF.Max(Ring(c + new Vector2(0, -2), 16, 5)(p), p.Y - (c.Y - 10)), second);
        }
        return painter.ToSprite();
    }

    /// <summary>
    /// Main colours the ball and ears, Second the seams, leaf or mouth. A skin without an arm of
    /// its own gets the brown pair at the end, so a new one still has a picture.
    /// </summary>
    private static (Color Main, Color Second) SkinColors(Skin skin) => skin switch
    {
        Skin.Ball => (new(0.2f, 0.75f, 0.3f), new(0.1f, 0.35f, 0.15f)),
        Skin.Cat or Skin.GrumpyCat => (new(0.95f, 0.6f, 0.25f), new(0.4f, 0.2f, 0.1f)),
        Skin.Fox => (new(0.95f, 0.45f, 0.1f), new(0.3f, 0.12f, 0.05f)),
        Skin.Panda or Skin.Penguin or Skin.Sheep => (new(0.92f, 0.92f, 0.95f), new(0.12f, 0.12f, 0.15f)),
        Skin.Pig => (new(1f, 0.65f, 0.72f), new(0.6f, 0.25f, 0.35f)),
        Skin.Baseball or Skin.Golfball or Skin.Football => (new(0.96f, 0.96f, 0.92f), new(0.85f, 0.15f, 0.15f)),
        Skin.Basketball => (new(0.95f, 0.5f, 0.1f), new(0.2f, 0.1f, 0.05f)),
        Skin.Beachball => (new(0.2f, 0.6f, 1f), new(1f, 0.9f, 0.2f)),
        Skin.Bowlingball or Skin.Poolball => (new(0.15f, 0.15f, 0.3f), new(0.9f, 0.9f, 0.95f)),
        Skin.Soccerball => (new(0.95f, 0.95f, 0.95f), new(0.1f, 0.1f, 0.1f)),
        Skin.Tennisball => (new(0.85f, 0.95f, 0.2f), new(1f, 1f, 1f)),
        Skin.Orange => (new(1f, 0.6f, 0.1f), new(0.3f, 0.7f, 0.2f)),
        Skin.Blueberry => (new(0.3f, 0.35f, 0.8f), new(0.3f, 0.6f, 0.3f)),
        Skin.Lemon => (new(1f, 0.92f, 0.25f), new(0.35f, 0.7f, 0.2f)),
        Skin.Melon => (new(0.35f, 0.75f, 0.3f), new(0.2f, 0.5f, 0.15f)),
        Skin.Apple or Skin.Tomato or Skin.Strawberry => (new(0.9f, 0.15f, 0.15f), new(0.3f, 0.7f, 0.2f)),
        Skin.Peach => (new(1f, 0.72f, 0.55f), new(0.4f, 0.7f, 0.3f)),
        Skin.Pear => (new(0.75f, 0.85f, 0.3f), new(0.35f, 0.6f, 0.2f)),
        Skin.Pumpkin => (new(0.95f, 0.5f, 0.05f), new(0.3f, 0.55f, 0.15f)),
        Skin.FireBall => (new(0.95f, 0.3f, 0.1f), new(0.3f, 0.05f, 0.02f)),
        Skin.WaterBall or Skin.IceCream => (new(0.4f, 0.75f, 1f), new(0.1f, 0.3f, 0.5f)),
        Skin.CoinBall => (new(1f, 0.8f, 0.2f), new(0.55f, 0.35f, 0.05f)),
        _ => (new(0.6f, 0.45f, 0.35f), new(0.2f, 0.12f, 0.08f)),
    };
}
