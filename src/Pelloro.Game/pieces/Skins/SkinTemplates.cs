using System.Numerics;

namespace Pelloro;

/// <summary>
/// The ball templates "Balls/" + skin name of every skin but the plain ball, and the skins' own baskets.
/// Each skin is the plain ball's body (its physics, sources and clips, copied from "Balls/Ball" when that
/// is registered) dressed in its own surface picture and parts. The parts sit in the ball's visual chain:
/// under the model when they roll with the ball, under the scale object (face frame) when they stay
/// upright towards the ball's last contact, like the face.
/// </summary>
public static partial class SkinTemplates
{
    public const string BallPrefix = "Balls/";
    public const string BasketPrefix = "Baskets/";

    private const int TransparentQueue = 3100;

    /// <summary>Registers every skin's ball template (all but "Balls/Ball") and the skins' own baskets.</summary>
    public static void Register()
    {
        foreach (var skin in Enum.GetValues<Skin>())
        {
            if (skin == Skin.Ball)
                continue;
            var look = Looks[skin];
            Templates.Register(BallPrefix + skin, root => BuildBall(root, skin, look));
        }
        RegisterBaskets();
    }

    /// <summary>What sets a skin apart: its surface, its shape, its parts and the components it carries.</summary>
    private sealed record SkinLook(
        bool Face = false,
        bool RandomOffset = true,
        Vector3? Shape = null,
        Action<SkinParts>? Parts = null,
        bool Egg = false,
        bool Miner = false,
        bool IceCream = false,
        bool Glow = false,
        bool CustomBasket = false,
        Tone Tone = Tone.Plain);

    /// <summary>How a skin shifts the ball colours: the three stay green, yellow and blue, so that balls still pair with baskets.</summary>
    private enum Tone
    {
        Plain,
        Pastel,
        Deep,
    }

    private static Color[] TonedPalette(Color[] plain, Tone tone) => tone switch
    {
        Tone.Pastel => [.. plain.Select(c => Color.Lerp(c, Color.White, 0.3f))],
        Tone.Deep => [.. plain.Select(c => new Color(c.r * 0.8f, c.g * 0.8f, c.b * 0.8f, c.a))],
        _ => plain,
    };

    private static void BuildBall(SceneObject root, Skin skin, SkinLook look)
    {
        var plain = Templates.Load(BallPrefix + Skin.Ball);
        var plainBall = plain?.GetComponent<BallScript>();
        root.Tag = "ball";
        root.Layer = Layers.Ball;
        root.Transform.LocalScale = plain?.Transform.LocalScale ?? Vector3.One;

        var body = root.AddComponent<Rigidbody>();
        var plainBody = plain?.GetComponent<Rigidbody>();
        body.Mass = plainBody?.Mass ?? 1;
        body.Drag = plainBody?.Drag ?? 0;
        body.AngularDrag = plainBody?.AngularDrag ?? 0.05f;
        body.Constraints = plainBody?.Constraints ?? RigidbodyConstraints.FreezePositionZ;
        var collider = root.AddComponent<SphereCollider>();
        var plainCollider = plain?.GetComponent<SphereCollider>();
        collider.Radius = plainCollider?.Radius ?? 0.5f;
        collider.Material = plainCollider?.Material;

        // The worn water's hits come before the ball's own handlers, so that a hard knock's squish (which stops every
        // running squish) wins over the water's slight one.
        var waterHit = MaterialTable.WearsWater(skin) ? root.AddComponent<WaterDropHit>() : null;
        var ball = root.AddComponent<BallScript>();
        ball.ballColors = TonedPalette(plainBall?.ballColors is { Length: > 0 } colours ? colours : Palette.Balls, look.Tone);
        ball.contrastColors = plainBall?.contrastColors is { Length: >= 2 } contrast ? contrast : Palette.Contrast;
        ball.randomOffset = look.RandomOffset;
        ball.customBasket = look.CustomBasket;
        ball.emission = look.Glow ? 0.8f : plainBall?.emission ?? 0.25f;
        ball.scale = plainBall?.scale ?? 1;
        Sounds(root, ball, plainBall);

        // The looks are of diameter 1 under the rotate object, which carries the ball's size: a mini ball that
        // borrows them sets that object's scale to 1 and so wears them at its own size.
        float size = 2 * collider.Radius;
        var rotate = Child(root.Transform, "Rotate");
        rotate.LocalScale = Vector3.One * size;
        var scale = Child(rotate, "Scale");
        var model = Child(scale, "Model");
        var surface = Child(model, "Surface");
        surface.LocalScale = look.Shape ?? Vector3.One;
        var renderer = Draw(surface, SkinMeshes.Sphere, new Material("Standard", skin + " surface") { MainTexture = SkinTextures.For(skin) });
        renderer.SharedMaterial!.EnableKeyword(Material.EmissionKeyword);
        SecondTone.Add(renderer, BandMesh.Ball);
        ball.renderer = renderer;
        ball.rotateObject = rotate;
        ball.scaleObject = scale;
        ball.model = model;
        ball.shineObject = Shine(root.Transform, size);

        var faceFrame = Child(scale, "Face frame");
        // The rotate object points its x axis at the last contact, the ground below: the face looks up along −x.
        faceFrame.LocalEulerAngles = new Vector3(0, 0, 90);
        var parts = new SkinParts(skin, model, faceFrame, rotate);
        look.Parts?.Invoke(parts);
        if (look.Face)
            ball.face = BuildFace(faceFrame);
        if (look.IceCream)
            BuildScoop(root, rotate, ball, body, collider.Radius, parts);
        parts.Finish(ball);
        if (look.Egg)
            ball.eggBall = root.AddComponent<EggBallScript>();
        if (waterHit is not null)
            BuildWater(root, faceFrame, ball, body, waterHit);
        if (look.Miner)
            BuildMiner(root, ball, size);
        var fire = MaterialTable.Dress(root, MaterialTable.Ball, [ball.renderer!.SceneObject, .. parts.Dyed.Select(r => r.SceneObject)]);
        foreach (var part in root.GetComponentsInChildren<FlamablePartScript>(true))
            part.flamableScript ??= fire;
    }

    /// <summary>The ball's two sources and its clips: the plain ball's when it has them, else the ones made for balls.</summary>
    private static void Sounds(SceneObject root, BallScript ball, BallScript? plain)
    {
        ball.audioSource = root.AddComponent<AudioSource>();
        ball.rollSource = root.AddComponent<AudioSource>();
        ball.rollSource.Loop = true;
        ball.rollSource.Volume = 0;
        if (plain is not { sandClips.Length: > 0 })
        {
            BallSounds.Dress(ball);
            return;
        }
        ball.sandClips = plain.sandClips;
        ball.woodClips = plain.woodClips;
        ball.wallClips = plain.wallClips;
        ball.ballClips = plain.ballClips;
        ball.sandLoop = plain.sandLoop;
        ball.wallLoop = plain.wallLoop;
        ball.woodLoop = plain.woodLoop;
        ball.rollSource.Clip = plain.rollSource?.Clip ?? plain.wallLoop;
    }

    /// <summary>The highlight that never turns with the ball: a soft spot at the upper left of its front.</summary>
    private static Transform Shine(Transform root, float size)
    {
        var shine = Child(root, "Shine");
        shine.LocalScale = Vector3.One * size;
        var spot = Child(shine, "Spot");
        spot.LocalPosition = new Vector3(-0.17f, 0.19f, -0.47f);
        spot.LocalScale = new Vector3(0.2f, 0.14f, 1);
        spot.LocalEulerAngles = new Vector3(0, 0, 35);
        var material = new Material("Standard", "Shine") { Color = new Color(1, 1, 1, 0.55f), RenderQueue = TransparentQueue };
        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, new Color(0.6f, 0.6f, 0.6f));
        Draw(spot, SkinMeshes.Disc, material);
        return shine;
    }

    /// <summary>Eyes a little above the centre of the front, a mouth below them.</summary>
    private static FaceScript BuildFace(Transform frame)
    {
        const float eyeHeight = 0.1f, eyeSpacing = 0.14f;
        var faceObject = Child(frame, "Face");
        var face = faceObject.SceneObject.AddComponent<FaceScript>();
        face.frames = FaceTextures.EyeFrames;
        face.bounceEye = FaceTextures.BounceEye;
        face.faces = FaceTextures.Mouths;
        face.leftEye = Eye(faceObject, "Left eye", new Vector3(-eyeSpacing, eyeHeight, -0.5f), out var leftIris);
        face.rightEye = Eye(faceObject, "Right eye", new Vector3(eyeSpacing, eyeHeight, -0.5f), out var rightIris);
        face.leftIris = leftIris;
        face.rightIris = rightIris;
        var mouth = Child(faceObject, "Mouth");
        mouth.LocalPosition = new Vector3(0, -0.12f, -0.485f);
        mouth.LocalScale = new Vector3(0.34f, 0.17f, 1);
        var mouthMaterial = new Material("Standard", "Mouth") { MainTexture = FaceTextures.Mouths[0], RenderQueue = TransparentQueue };
        face.face = Draw(mouth, SkinMeshes.Disc, mouthMaterial);
        return face;
    }

    private static SpriteRenderer Eye(Transform face, string name, Vector3 at, out Transform iris)
    {
        var eye = Child(face, name);
        eye.LocalPosition = at;
        var sprite = eye.SceneObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = FaceTextures.EyeFrames[0];
        sprite.SharedMaterial = new Material("Sprite", name) { RenderQueue = TransparentQueue + 1 };
        iris = Child(eye, "Iris");
        iris.LocalPosition = new Vector3(0, 0, -0.01f);
        var irisSprite = iris.SceneObject.AddComponent<SpriteRenderer>();
        irisSprite.Sprite = FaceTextures.Iris;
        irisSprite.SharedMaterial = new Material("Sprite", name + " iris") { RenderQueue = TransparentQueue + 2 };
        return sprite;
    }

    /// <summary>
    /// The water ball's water: a drop in the ball's colour pooled at the bottom of a clear shell (the skin's surface),
    /// stretched by the ball's speed, with two wobbling blobs that slosh after it as it moves. The ball pours it into a
    /// fill goal (<see cref="WaterBallScript"/>). Its hits are the ball's own contacts: a collider of its own under the
    /// ball's body would change how the ball rolls, or as a trigger make every trigger reach the ball twice.
    /// </summary>
    private static void BuildWater(SceneObject root, Transform faceFrame, BallScript ball, Rigidbody body, WaterDropHit hit)
    {
        var shell = ball.renderer!;
        var glass = new Material("Standard", "Water ball shell") { Color = new Color(0.88f, 0.96f, 1f, 0.32f), RenderQueue = TransparentQueue };
        glass.EnableKeyword(Material.EmissionKeyword);
        glass.SetColor(Material.EmissionColorProperty, new Color(0.12f, 0.16f, 0.2f));
        shell.SharedMaterial = glass;

        var water = Child(faceFrame, "Water");
        water.LocalPosition = new Vector3(0, -0.1f, 0);
        water.LocalScale = Vector3.One * 0.72f;
        var stretch = Child(water, "Stretch");
        var mesh = Child(stretch, "Body");
        mesh.LocalScale = new Vector3(1, 0.86f, 1);
        var inside = new Material("Standard", "Water") { MainTexture = SkinTextures.For(Skin.WaterBall) };
        inside.EnableKeyword(Material.EmissionKeyword);
        ball.renderer = Draw(mesh, SkinMeshes.Sphere, inside);

        var drop = water.SceneObject.AddComponent<WaterDropScript>();
        drop.ball = ball;
        drop.thisRigidbody = body;
        drop.scaleObject = stretch;
        drop.tail = new Transform[2];
        for (int i = 0; i < drop.tail.Length; i++)
        {
            var blob = Child(water, "Slosh " + i);
            var material = new Material("Standard", blob.Name) { Color = Color.White };
            material.EnableKeyword(Material.EmissionKeyword);
            Draw(blob, SkinMeshes.Sphere, material);
            var wobble = blob.SceneObject.AddComponent<WaterCollider>();
            wobble.water = drop;
            wobble.small = 0.42f - 0.08f * i;
            wobble.grow = 0.12f;
            drop.tail[i] = blob;
        }
        hit.water = drop;

        var pour = root.AddComponent<WaterBallScript>();
        pour.ball = ball;
        pour.water = water.SceneObject;
    }

    internal static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, keepWorld: false);
        return child.Transform;
    }

    internal static MeshRenderer Draw(Transform at, Mesh mesh, Material material)
    {
        at.SceneObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = at.SceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
