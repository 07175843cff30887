/*
 * Maps each listed skin to a SkinLook: a few options and, where the skin has added shapes, a Parts
 * function that fills a SkinParts builder when called. The helpers after the table work out
 * repeated or mirrored pieces and return the builder they were given, so an entry can go on
 * chaining calls. Pieces belonging to a face are added with Upright, the stalks and leaves of
 * fruit with Rolling.
 */
using System.Numerics;

namespace Pelloro;

// Every skin's own look. Positions are on a ball of diameter 1; the face frame's y axis is up and −z faces the camera.
public static partial class SkinTemplates
{
    private static readonly Color Leaf = new(0.25f, 0.62f, 0.2f);
    /// <summary>
    /// The stalk of the ice cream's cherry takes this colour too, so a change shows there as well
    /// as on orange, apple and pear.
    /// </summary>
    private static readonly Color Stem = new(0.42f, 0.28f, 0.14f);
    /// <summary>
    /// Shared by noses, brows, whiskers, the ears of panda and sheep and the blueberry's crown, so
    /// a change reaches well beyond one skin.
    /// </summary>
    private static readonly Color Dark = new(0.08f, 0.07f, 0.07f);
    private static readonly Color Pink = new(1f, 0.6f, 0.68f);
    private static readonly Color Beak = new(1f, 0.6f, 0.1f);
    private static readonly Color WoolWhite = new(0.97f, 0.96f, 0.92f);
    /// <summary>
    /// No entry of the table takes this colour; BuildScoop does, for the cherry on the whipped
    /// cream.
    /// </summary>
    private static readonly Color Cherry = new(0.85f, 0.08f, 0.15f);
    private static readonly Color Flame = new(1f, 0.55f, 0.1f);
    private static readonly Color Beard = new(0.45f, 0.25f, 0.1f);
    private static readonly Color Hat = new(0.8f, 0.12f, 0.12f);

    /// <summary>
    /// Index initialisers assign, so a skin listed twice keeps its later entry without an error.
    /// The Parts lambdas read the colour fields only when called, so building the table does not
    /// depend on those fields being set first. CustomBasket is set on the eight skins that
    /// RegisterBaskets covers, the six animals, the fire ball and the miner; keep the two in step.
    /// </summary>
    private static readonly Dictionary<Skin, SkinLook> Looks = new()
    {
        [Skin.Cat] = new(Tone: Tone.Pastel, Face: true, RandomOffset: false, CustomBasket: true, Parts: p => Ears(p, 0.2f, 0.3f, 30).Whiskers()),
        [Skin.Fox] = new(Face: true, RandomOffset: false, CustomBasket: true, Parts: p => Ears(p, 0.24f, 0.4f, 22)
            .Upright(SkinMeshes.Sphere, Dark, new Vector3(0, -0.03f, -0.5f), new Vector3(0.08f, 0.06f, 0.05f))),
        [Skin.GrumpyCat] = new(Face: true, RandomOffset: false, Parts: p => Ears(p, 0.2f, 0.26f, 38)
            .Upright(SkinMeshes.Cylinder, Dark, new Vector3(-0.13f, 0.22f, -0.45f), new Vector3(0.03f, 0.16f, 0.03f), new Vector3(0, 0, 65))
            .Upright(SkinMeshes.Cylinder, Dark, new Vector3(0.13f, 0.22f, -0.45f), new Vector3(0.03f, 0.16f, 0.03f), new Vector3(0, 0, -65))),
        [Skin.BallFace] = new(Tone: Tone.Pastel, Face: true, RandomOffset: false),
        [Skin.Panda] = new(Tone: Tone.Pastel, Face: true, RandomOffset: false, CustomBasket: true, Parts: p => p
            .Upright(SkinMeshes.Sphere, Dark, new Vector3(-0.3f, 0.38f, 0), new Vector3(0.22f, 0.22f, 0.12f))
            .Upright(SkinMeshes.Sphere, Dark, new Vector3(0.3f, 0.38f, 0), new Vector3(0.22f, 0.22f, 0.12f))
            .Upright(SkinMeshes.Sphere, Dark, new Vector3(0, -0.02f, -0.5f), new Vector3(0.09f, 0.06f, 0.05f))),
        [Skin.Pig] = new(Tone: Tone.Pastel, Face: true, RandomOffset: false, CustomBasket: true, Parts: p => Ears(p, 0.16f, 0.16f, 45)
            .Upright(SkinMeshes.Cylinder, Pink, new Vector3(0, -0.05f, -0.44f), new Vector3(0.22f, 0.1f, 0.16f), new Vector3(-90, 0, 0))
            .Upright(SkinMeshes.Sphere, Dark, new Vector3(-0.04f, -0.05f, -0.545f), new Vector3(0.04f, 0.055f, 0.02f))
            .Upright(SkinMeshes.Sphere, Dark, new Vector3(0.04f, -0.05f, -0.545f), new Vector3(0.04f, 0.055f, 0.02f))),
        [Skin.Penguin] = new(Tone: Tone.Pastel, Face: true, RandomOffset: false, CustomBasket: true, Parts: p => p
            .Upright(SkinMeshes.Cone, Beak, new Vector3(0, -0.01f, -0.47f), new Vector3(0.12f, 0.14f, 0.08f), new Vector3(-90, 0, 0))
            .Upright(SkinMeshes.Sphere, Color.White, new Vector3(-0.5f, -0.08f, 0), new Vector3(0.1f, 0.32f, 0.16f), new Vector3(0, 0, -20), dyed: true)
            .Upright(SkinMeshes.Sphere, Color.White, new Vector3(0.5f, -0.08f, 0), new Vector3(0.1f, 0.32f, 0.16f), new Vector3(0, 0, 20), dyed: true)),
        [Skin.Sheep] = new(Tone: Tone.Pastel, Face: true, RandomOffset: false, CustomBasket: true, Parts: p => Wool(p)
            .Upright(SkinMeshes.Sphere, Dark, new Vector3(-0.42f, 0.15f, -0.12f), new Vector3(0.2f, 0.09f, 0.08f), new Vector3(0, 0, 25))
            .Upright(SkinMeshes.Sphere, Dark, new Vector3(0.42f, 0.15f, -0.12f), new Vector3(0.2f, 0.09f, 0.08f), new Vector3(0, 0, -25))),
        [Skin.Baseball] = new(),
        [Skin.Basketball] = new(Tone: Tone.Deep),
        [Skin.Beachball] = new(Parts: p => p.Rolling(SkinMeshes.Sphere, Color.White, new Vector3(0, 0.5f, 0), new Vector3(0.1f, 0.04f, 0.1f))),
        [Skin.Bowlingball] = new(Tone: Tone.Deep, RandomOffset: false),
        [Skin.Football] = new(Tone: Tone.Deep, RandomOffset: false, Shape: new Vector3(0.9f, 0.9f, 1.12f)),
        [Skin.Golfball] = new(),
        [Skin.Poolball] = new(RandomOffset: false),
        [Skin.Soccerball] = new(),
        [Skin.Tennisball] = new(),
        [Skin.Orange] = new(Parts: p => p
            .Rolling(SkinMeshes.Cylinder, Stem, new Vector3(0, 0.47f, 0), new Vector3(0.04f, 0.07f, 0.04f))
            .Rolling(SkinMeshes.Sphere, Leaf, new Vector3(0.09f, 0.52f, 0), new Vector3(0.18f, 0.03f, 0.09f), new Vector3(0, 0, 15))),
        [Skin.Blueberry] = new(Tone: Tone.Deep, Parts: p => Crown(p, 5, Dark, 0.07f, 0.1f)),
        [Skin.Lemon] = new(Shape: new Vector3(1.12f, 0.92f, 0.92f), Parts: p => p
            .Rolling(SkinMeshes.Cone, Color.White, new Vector3(0.53f, 0, 0), new Vector3(0.16f, 0.1f, 0.16f), new Vector3(0, 0, -90), dyed: true)
            .Rolling(SkinMeshes.Cone, Color.White, new Vector3(-0.53f, 0, 0), new Vector3(0.16f, 0.1f, 0.16f), new Vector3(0, 0, 90), dyed: true)),
        [Skin.Melon] = new(Tone: Tone.Deep, Shape: new Vector3(1.05f, 0.95f, 1.05f)),
        [Skin.Apple] = new(Parts: p => p
            .Rolling(SkinMeshes.Cylinder, Stem, new Vector3(0, 0.42f, 0), new Vector3(0.035f, 0.16f, 0.035f), new Vector3(0, 0, -12))
            .Rolling(SkinMeshes.Sphere, Leaf, new Vector3(0.1f, 0.54f, 0), new Vector3(0.2f, 0.04f, 0.1f), new Vector3(0, 0, 25))),
        [Skin.Peach] = new(Tone: Tone.Pastel, RandomOffset: false, Parts: p => p
            .Rolling(SkinMeshes.Sphere, Leaf, new Vector3(-0.08f, 0.5f, 0), new Vector3(0.22f, 0.04f, 0.1f), new Vector3(0, 0, -20))),
        [Skin.Pear] = new(Shape: new Vector3(1, 0.95f, 1), Parts: p => p
            .Rolling(SkinMeshes.Sphere, Color.White, new Vector3(0, 0.34f, 0), new Vector3(0.62f, 0.62f, 0.62f), dyed: true)
            .Rolling(SkinMeshes.Cylinder, Stem, new Vector3(0, 0.62f, 0), new Vector3(0.035f, 0.14f, 0.035f), new Vector3(0, 0, 10))),
        [Skin.Strawberry] = new(Shape: new Vector3(1, 0.95f, 1), Parts: p => Crown(p, 6, Leaf, 0.16f, 0.05f)),
        [Skin.Tomato] = new(Shape: new Vector3(1.06f, 0.92f, 1.06f), Parts: p => Crown(p, 5, Leaf, 0.14f, 0.03f)
            .Rolling(SkinMeshes.Cylinder, Leaf, new Vector3(0, 0.44f, 0), new Vector3(0.04f, 0.1f, 0.04f))),
        [Skin.Pumpkin] = new(Tone: Tone.Deep, Shape: new Vector3(1.08f, 0.88f, 1.08f), Parts: p => p
            .Rolling(SkinMeshes.Cylinder, new Color(0.3f, 0.45f, 0.15f), new Vector3(0, 0.4f, 0), new Vector3(0.09f, 0.16f, 0.09f), new Vector3(0, 0, 8))),
        [Skin.LumberJack] = new(Face: true, RandomOffset: false, Parts: p => Beanie(p)
            .Upright(SkinMeshes.Sphere, Beard, new Vector3(0, -0.28f, -0.3f), new Vector3(0.62f, 0.42f, 0.3f))),
        [Skin.IceCream] = new(Tone: Tone.Pastel, RandomOffset: false, IceCream: true),
        [Skin.FireBall] = new(Glow: true, CustomBasket: true, Parts: p => Flames(p)),
        [Skin.WaterBall] = new(),
        [Skin.MeatBall] = new(Tone: Tone.Deep, Parts: p => p
            .Rolling(SkinMeshes.Sphere, new Color(0.2f, 0.5f, 0.15f), new Vector3(0.2f, 0.42f, -0.1f), new Vector3(0.08f, 0.03f, 0.06f))
            .Rolling(SkinMeshes.Sphere, new Color(0.2f, 0.5f, 0.15f), new Vector3(-0.15f, 0.3f, -0.36f), new Vector3(0.07f, 0.03f, 0.05f))),
        [Skin.CoinBall] = new(RandomOffset: false, Shape: new Vector3(1, 1, 0.8f)),
        [Skin.EggBall] = new(Tone: Tone.Pastel, RandomOffset: false, Shape: new Vector3(0.88f, 1.12f, 0.88f), Egg: true),
        [Skin.HairBall] = new(Parts: p => p.Tufts(9, 0.34f)),
        [Skin.HairFaceBall] = new(Tone: Tone.Pastel, Face: true, RandomOffset: false, Parts: p => p.Tufts(7, 0.26f)),
        [Skin.BlobBall] = new(Tone: Tone.Pastel, Shape: new Vector3(1.08f, 0.94f, 1.04f), Parts: p => p
            .Upright(SkinMeshes.Sphere, Color.White, new Vector3(0.2f, -0.45f, -0.2f), new Vector3(0.14f, 0.2f, 0.14f), dyed: true)
            .Upright(SkinMeshes.Sphere, Color.White, new Vector3(-0.26f, -0.42f, -0.18f), new Vector3(0.1f, 0.14f, 0.1f), dyed: true)),
        [Skin.MinerBall] = new(Miner: true, CustomBasket: true),
    };

    /// <summary>
    /// Each outer cone gets a smaller pink one, 0.05 nearer the camera so that it shows in front.
    /// At 0.55 of the width and 0.7 of the height, the cat's ear of 0.2 by 0.3 has a lining of 0.11
    /// by 0.21. The tilt is in degrees, positive on the left and negative on the right, so a larger
    /// value spreads the tips further apart.
    /// </summary>
    private static SkinParts Ears(SkinParts p, float width, float height, float tilt) => p
        .Upright(SkinMeshes.Cone, Color.White, new Vector3(-0.27f, 0.36f, 0), new Vector3(width, height, 0.1f), new Vector3(0, 0, tilt), dyed: true)
        .Upright(SkinMeshes.Cone, Color.White, new Vector3(0.27f, 0.36f, 0), new Vector3(width, height, 0.1f), new Vector3(0, 0, -tilt), dyed: true)
        .Upright(SkinMeshes.Cone, Pink, new Vector3(-0.27f, 0.38f, -0.05f), new Vector3(width * 0.55f, height * 0.7f, 0.02f), new Vector3(0, 0, tilt))
        .Upright(SkinMeshes.Cone, Pink, new Vector3(0.27f, 0.38f, -0.05f), new Vector3(width * 0.55f, height * 0.7f, 0.02f), new Vector3(0, 0, -tilt));

    /// <summary>
    /// An extension method, unlike the other helpers, so that the cat's entry can chain it after
    /// Ears.
    /// </summary>
    private static SkinParts Whiskers(this SkinParts p)
    {
        // For i = 0, 1 and 2 the whiskers sit at heights −0.07, −0.04 and −0.01 and turn by 70, 80
        // and 90 degrees: the top one lies level and the lower ones droop at their outer ends.
        // Multiplying by side mirrors position and angle together.
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
                p.Upright(SkinMeshes.Cylinder, Dark, new Vector3(side * 0.2f, -0.04f + 0.03f * (i - 1), -0.5f), new Vector3(0.008f, 0.22f, 0.008f),
                    new Vector3(0, 0, side * (80 + 10 * (i - 1))));
        return p;
    }

    private static SkinParts Wool(SkinParts p)
    {
        for (int i = 0; i < 11; i++)
        {
            // The angle counts from the top of the ball: i = 0 gives −100 degrees, i = 5 gives 0
            // and i = 10 gives 100, which leaves the underside open. The divisor is one less than
            // the count so that both ends are reached; change the two together.
            float angle = (-100 + 200f * i / 10) * MathF.PI / 180;
            // Sine gives x and cosine y because the angle starts at the y axis: the top tuft is at
            // (0, 0.42), the end ones at about (±0.41, −0.07). Neighbours are about 0.15 apart,
            // well under their 0.26 scale, so the tufts run into each other.
            var at = new Vector3(MathF.Sin(angle) * 0.42f, MathF.Cos(angle) * 0.42f, 0.08f);
            p.Upright(SkinMeshes.Sphere, WoolWhite, at, new Vector3(0.26f, 0.26f, 0.3f));
        }
        return p;
    }

    /// <summary>
    /// Length and width are scaled on the way in: the strawberry's 0.16 and 0.05 become a cone
    /// scaled 0.384 long, 0.05 wide and 0.02 thick.
    /// </summary>
    private static SkinParts Crown(SkinParts p, int leaves, Color color, float length, float width)
    {
        for (int i = 0; i < leaves; i++)
        {
            // Dividing by the full count leaves out 360, which would repeat 0: five leaves stand
            // at 0, 72, 144, 216 and 288 degrees. With a count of zero the loop never runs, so
            // nothing is divided by it.
            float yaw = 360f * i / leaves;
            p.Rolling(SkinMeshes.Cone, color, new Vector3(0, 0.46f, 0), new Vector3(width, length * 2.4f, width * 0.4f), new Vector3(70, yaw, 0));
        }
        return p;
    }

    /// <summary>
    /// The band is a little wider than the cap, 0.9 against 0.86, so it stands out round the edge
    /// instead of sinking into it.
    /// </summary>
    private static SkinParts Beanie(SkinParts p) => p
        .Upright(SkinMeshes.Sphere, Hat, new Vector3(0, 0.3f, 0.02f), new Vector3(0.86f, 0.5f, 0.86f))
        .Upright(SkinMeshes.Cylinder, new Color(0.95f, 0.95f, 0.9f), new Vector3(0, 0.24f, 0.02f), new Vector3(0.9f, 0.09f, 0.9f))
        .Upright(SkinMeshes.Sphere, new Color(0.95f, 0.95f, 0.9f), new Vector3(0, 0.58f, 0.02f), new Vector3(0.17f, 0.17f, 0.17f));

    /// <summary>
    /// Long flames of 0.42 at even i alternate with short ones of 0.3, so both outermost flames are
    /// long.
    /// </summary>
    private static SkinParts Flames(SkinParts p)
    {
        for (int i = 0; i < 7; i++)
        {
            // Seven flames share 130 degrees, so they stand 130 / 6, about 21.7, degrees apart
            // from −65 to 65, with i = 3 at the top. The divisor has to stay one below the count.
            float angle = -65 + 130f * i / 6;
            float rad = angle * MathF.PI / 180;
            // The position needs radians, the rotation degrees. Turning by the negated angle
            // points each tip away from the ball's centre: at 65 degrees, on the right, the cone
            // leans 65 degrees to the right.
            p.Upright(SkinMeshes.Cone, Flame, new Vector3(MathF.Sin(rad) * 0.38f, MathF.Cos(rad) * 0.38f, 0.05f),
                new Vector3(0.2f, i % 2 == 0 ? 0.42f : 0.3f, 0.2f), new Vector3(0, 0, -angle));
        }
        return p;
    }
}
