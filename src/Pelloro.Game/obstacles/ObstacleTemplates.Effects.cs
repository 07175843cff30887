using System.Numerics;

namespace Pelloro;

public static partial class ObstacleTemplates
{
    private static Sprite? _flashSprite;
    private static Material? _airMaterial, _cordMaterial;

    /// <summary>Effects the obstacles and the game core create by path.</summary>
    private static void RegisterEffects()
    {
        Templates.Register("Explosion", Explosion);
        Templates.Register("BombParty", BombParty);
        Templates.Register("AirParticle", AirParticle);
        Templates.Register("BalloonSplinter", root => Splinters(root, Color.White, 0.3f, 0.9f));
        Templates.Register("IceSplitter", root => Debris(root, new Color(0.75f, 0.92f, 1f, 0.85f), ice: true));
        Templates.Register("Splitter", root => Debris(root, new Color(0.45f, 0.3f, 0.18f), ice: false));
        Templates.Register("FusePower", FusePower);
        Templates.Register("GrowPower", root => Grow(root, 6));
        Templates.Register("ShrinkPower", root => Grow(root, 2));
        Templates.Register("GravityPower", root => root.AddComponent<GravityScript>());
        Templates.Register("Accelerator", Accelerator);
        Templates.Register("VacuumParticle", VacuumParticle);
    }

    private static Material Glow(string name, Color color, Color emission, int queue = 3000)
    {
        var material = new Material(name: name) { Color = color, RenderQueue = queue };
        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, emission);
        return material;
    }

    /// <summary>Canvas units across a blast's flash of size 1, before it swells.</summary>
    private const float FlashSize = 150;

    /// <summary>A blast's flash, an interface image: orange rays round a yellow-white core in a soft glow.</summary>
    private static void Explosion(SceneObject root)
    {
        root.Layer = Layers.Default;
        var rect = RectTransform.Of(root);
        rect.SizeDelta = new Vector2(FlashSize);
        var image = root.AddComponent<Image>();
        image.Sprite = _flashSprite ??= FlashSprite();
        image.RaycastTarget = false;
        root.AddComponent<Explosion>().image = image;
    }

    private static Sprite FlashSprite()
    {
        const int side = 128;
        var c = new Vector2(side / 2f);
        var glow = new Color(1f, 0.6f, 0.15f);
        return new SpritePainter(side, side, "Flash")
            .Shade(SpritePainter.Circle(c, 62), p => glow with { a = 0.55f * MathF.Pow(1 - Vector2.Distance(p, c) / 62, 1.5f) })
            .Fill(SpritePainter.Polygon(Rays(c, 61, 26, 0)), new Color(1f, 0.5f, 0.08f, 0.9f))
            .Fill(SpritePainter.Polygon(Rays(c, 46, 22, 0.5f)), new Color(1f, 0.78f, 0.25f))
            .Fill(SpritePainter.Circle(c, 22), new Color(1f, 0.95f, 0.65f))
            .Fill(SpritePainter.Circle(c, 12), Color.White)
            .ToSprite();
    }

    /// <summary>The corners of a burst of twelve rays, turned by <paramref name="turn"/> of a ray's spacing.</summary>
    private static Vector2[] Rays(Vector2 centre, float outer, float inner, float turn)
    {
        const int rays = 12;
        var corners = new Vector2[2 * rays];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = (i + 2 * turn) * MathF.PI / rays;
            corners[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? outer : inner);
        }
        return corners;
    }

    /// <summary>Canvas units across the outline a blast's stars start from.</summary>
    private const float BurstOutline = 60;

    /// <summary>
    /// Twenty golden stars thrown out over a blast from the outline of a small interface rectangle, which moves onto
    /// the in-game view over the blast each time the burst comes to life; the star is a hidden part copied for each.
    /// </summary>
    private static void BombParty(SceneObject root)
    {
        root.Layer = Layers.Default;
        var party = UiStarBurst.Party(root);
        // The rectangle comes after the party, so that a new burst's party reads the point of the board it was made
        // at before the rectangle takes its anchored place.
        var rect = RectTransform.Of(root);
        rect.SizeDelta = new Vector2(BurstOutline);
        party.rectTRN = party.partyTRN = rect;
        party.moveOnEnable = true;
    }

    /// <summary>A puff of air: a small, light body of the 2D world with a pale trail; rays see the board's solid layers.</summary>
    private static void AirParticle(SceneObject root)
    {
        Surface(root, "air", Layers.NameToLayer("air"));
        var body = root.AddComponent<Rigidbody2D>();
        body.Mass = 0.05f;
        body.GravityScale = 0;
        root.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.StartWidth = 0.35f;
        trail.EndWidth = 0;
        trail.StartColor = new Color(0.9f, 0.97f, 1f, 0.7f);
        trail.EndColor = new Color(0.9f, 0.97f, 1f, 0);
        trail.MinVertexDistance = 0.2f;
        trail.SharedMaterial = _airMaterial ??= new Material(name: "air") { Color = Color.White, RenderQueue = 3000 };
        root.AddComponent<AirParticleScript>().trail = trail;
    }

    /// <summary>A debris spawner whose first piece is a small tumbling body of the 2D world that clicks against surfaces.</summary>
    private static void Debris(SceneObject root, Color color, bool ice)
    {
        root.Layer = Layers.Default;
        var piece = Child(root, "Piece", Vector3.Zero, Vector3.One);
        piece.Layer = Layers.Default;
        var body = piece.AddComponent<Rigidbody2D>();
        body.Mass = 0.05f;
        piece.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var material = new Material(name: ice ? "ice shard" : "crumb") { Color = color, RenderQueue = ice ? 3000 : Material.GeometryQueue };
        var model = Shape(piece, "Model", ice ? StarMesh.Shared : UnitBoxMesh.Shared, material, Vector3.Zero, Vector3.One);
        var source = piece.AddComponent<AudioSource>();
        var part = piece.AddComponent<SplitterPart>();
        part.rbody = body;
        part.model = model.Transform;
        part.rendr = model.GetComponent<MeshRenderer>();
        part.audioSource = source;
        part.sandClips = ObstacleSounds.Clicks;
        part.woodClips = ObstacleSounds.Clicks;
        part.wallClips = ObstacleSounds.Clicks;
        if (ice)
            part.iceMaterial = material;
        root.AddComponent<SplitterScript>().piece = part;
    }

    /// <summary>A burning cord over the ball with a spark that runs down it.</summary>
    private static void FusePower(SceneObject root)
    {
        root.Layer = Layers.Default;
        var cord = Shape(root, "Cord", Primitives.Cylinder, _cordMaterial ??= new Material(name: "cord") { Color = Palette.Rope },
            new Vector3(0, 0.75f, 0), new Vector3(0.08f, 0.25f, 0.08f));
        var points = new Transform[4];
        for (int i = 0; i < points.Length; i++)
            points[i] = Child(root, "Point" + i, new Vector3(0, 0.5f + 0.5f * i / (points.Length - 1), 0), Vector3.One).Transform;
        var spark = Shape(root, "Spark", StarMesh.Shared, Glow("fuse spark", new Color(1f, 0.8f, 0.3f), new Color(1f, 0.6f, 0.1f)),
            new Vector3(0, 1, 0), new Vector3(0.3f, 0.3f, 0.3f));
        var fuse = root.AddComponent<FuseScript>();
        fuse.rend = cord.GetComponent<MeshRenderer>();
        fuse.spark = spark.Transform;
        fuse.points = points;
    }

    private static void Grow(SceneObject root, float size)
    {
        root.Layer = Layers.Default;
        root.AddComponent<GrowScript>().size = size;
    }

    /// <summary>
    /// A suction tube lying along +x: a steel pipe with a glowing band (its second material) and a flared mouth
    /// at its back. No record kind places one; a scene that wants one sets it up from a record.
    /// </summary>
    private static void Accelerator(SceneObject root)
    {
        var look = SeasonLook.For(Season.Obstacles);
        Surface(root, "metal");
        var pipe = Shape(root, "Pipe", Primitives.Cylinder, look.Metal(), Vector3.Zero, new Vector3(1.6f, 7, 1.6f), new Vector3(0, 0, 90));
        var renderer = pipe.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterials = [look.Metal(), Glow("tube glow", new Color(0.3f, 0.8f, 1f), new Color(0.05f, 0.2f, 0.3f))];
        Shape(root, "Mouth", ConeMesh.Shared, look.Fitting(), new Vector3(-4, 0, 0), new Vector3(2.6f, 1.2f, 2.6f), new Vector3(0, 0, -90));
        var tube = root.AddComponent<AcceleratorScript>();
        tube.rendr = renderer;
        tube.suckSource = root.AddComponent<AudioSource>();
        tube.suckSource.Loop = true;
        tube.suckSource.Clip = ObstacleSounds.SandLoop;
        tube.popSource = root.AddComponent<AudioSource>();
        tube.audioClips = [ObstacleSounds.Pop];
    }

    /// <summary>A faint streak of sucked-in air.</summary>
    private static void VacuumParticle(SceneObject root)
    {
        Surface(root, "air", Layers.NameToLayer("air"));
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.StartWidth = 0.25f;
        trail.EndWidth = 0;
        trail.StartColor = new Color(0.8f, 0.95f, 1f, 0.6f);
        trail.EndColor = new Color(0.8f, 0.95f, 1f, 0);
        trail.SharedMaterial = _airMaterial ??= new Material(name: "air") { Color = Color.White, RenderQueue = 3000 };
        root.AddComponent<VacuumParticleScript>().trail = trail;
    }
}
