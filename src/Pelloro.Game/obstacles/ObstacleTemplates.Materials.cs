using System.Numerics;

namespace Pelloro;

public static partial class ObstacleTemplates
{
    private static Mesh? _surfaceMesh;
    private static Material? _flameMaterial, _ashMaterial, _dissolveMaterial, _steamMaterial, _dropMaterial, _splashMaterial, _creamMaterial;

    /// <summary>
    /// The templates of fire and water (flames, steam, drops, ice-cream blobs), and the kinds that burn or are ice as
    /// <see cref="MaterialTable"/> says. It replaces those kinds' templates, so it runs after the kinds are registered.
    /// Water holes, glasses and flower pots are built with their water and fill by the kinds' own builders.
    /// </summary>
    public static void RegisterMaterials()
    {
        Templates.Register("FireParty", BuildFireParty);
        Templates.Register("FirePart", BuildFirePart);
        Templates.Register("VaporParty", BuildVaporParty);
        Templates.Register("WaterDrop", BuildWaterDrop);
        Templates.Register("IceCreamDrop", BuildIceCreamDrop);
        foreach (var season in Enum.GetValues<Season>())
        {
            foreach (var kind in Enum.GetValues<ObstacleType>())
            {
                var look = SeasonLook.For(season);
                var type = kind;
                if (MaterialBuilder(season, type) is { } build)
                    Templates.Register(PathOf(season, type), root =>
                    {
                        build(root, look);
                        if (root.GetComponent<ObstacleScript>() is { } script)
                            script.obstacle = new Obstacle { type = type };
                    });
            }
        }
    }

    private static Action<SceneObject, SeasonLook>? MaterialBuilder(Season season, ObstacleType kind)
    {
        if (MaterialTable.IsIce(season, kind))
            return IceBlock;
        if (MaterialTable.FireOf(season, kind) is not { } fire)
            return null;
        return (root, look) =>
        {
            Build(kind, look, root);
            MaterialTable.Dress(root, fire);
            var renderer = root.GetComponent<MeshRenderer>();
            if (kind == ObstacleType.FireBall)
                root.AddComponent<FireBallScript>().renderer = renderer;
            else if (kind == ObstacleType.FireBoard)
                root.AddComponent<FireBoardScript>().thisRenderer = renderer;
        };
    }

    /// <summary>The fire of one burning object: the fire loop, the burn-out, the ash it dissolves into and its glow.</summary>
    private static void BuildFireParty(SceneObject root)
    {
        root.Layer = Layers.Default;
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = MaterialSounds.FireLoop;
        audio.Loop = true;
        var party = root.AddComponent<FireParty>();
        party.audioSource = audio;
        party.burnClip = MaterialSounds.BurnOut;
        party.disolveMaterial = _dissolveMaterial ??= new Material(name: "ash") { Color = new Color(0.12f, 0.1f, 0.09f, 1), RenderQueue = 3000 };
        party.glowColor = new Color(1f, 0.35f, 0.05f);
    }

    /// <summary>Flames licking up from a burning mesh (yellow at the root, red and gone at the tips) and the grey ash it leaves.</summary>
    private static void BuildFirePart(SceneObject root)
    {
        root.Layer = Layers.Default;
        var flames = Child(root, "Flames", Vector3.Zero, Vector3.One);
        var fire = flames.AddComponent<ParticleSystem>();
        fire.Looping = true;
        fire.Duration = 1;
        fire.RateOverTime = FirePart.FlamesPerSecond;
        fire.StartLifetime = 0.7f;
        fire.StartSpeed = 1.2f;
        fire.StartSize = 0.8f;
        fire.GravityModifier = -1.2f;
        fire.SimulationSpace = ParticleSimulationSpace.World;
        fire.StartColor = Color.White;
        fire.ColorOverLifetime = new Gradient((0, new Color(1f, 0.9f, 0.3f, 1)), (0.4f, new Color(1f, 0.45f, 0.05f, 0.9f)), (1, new Color(0.8f, 0.1f, 0.02f, 0)));
        fire.SharedMaterial = _flameMaterial ??= Glow("flame", Color.White, new Color(1f, 0.5f, 0.1f), 3004);
        var cinders = Child(root, "Ash", Vector3.Zero, Vector3.One);
        var ash = cinders.AddComponent<ParticleSystem>();
        ash.Duration = 0.5f;
        ash.Bursts.Add(new ParticleBurst(0, 40));
        ash.StartLifetime = 1.2f;
        ash.StartSpeed = 1.5f;
        ash.StartSize = 0.35f;
        ash.GravityModifier = 0.4f;
        ash.SimulationSpace = ParticleSimulationSpace.World;
        ash.ColorOverLifetime = Gradient.Between(new Color(0.35f, 0.33f, 0.3f, 1), new Color(0.2f, 0.2f, 0.2f, 0));
        ash.SharedMaterial = _ashMaterial ??= new Material(name: "cinders") { Color = Color.White, RenderQueue = 3004 };
        var part = root.AddComponent<FirePart>();
        part.ps = [fire];
        part.ashParty = ash;
    }

    /// <summary>A white puff of steam rising from where water met fire, with a hiss.</summary>
    private static void BuildVaporParty(SceneObject root)
    {
        root.Layer = Layers.Default;
        var puff = root.AddComponent<ParticleSystem>();
        puff.Duration = 0.5f;
        puff.Bursts.Add(new ParticleBurst(0, 25));
        puff.StartLifetime = 1.5f;
        puff.StartSpeed = 2;
        puff.StartSize = 0.9f;
        puff.GravityModifier = -0.5f;
        puff.Shape = ParticleShape.Sphere;
        puff.ShapeRadius = 0.5f;
        puff.SimulationSpace = ParticleSimulationSpace.World;
        puff.ColorOverLifetime = Gradient.Between(new Color(1, 1, 1, 0.9f), new Color(0.85f, 0.9f, 1f, 0));
        puff.SharedMaterial = _steamMaterial ??= new Material(name: "steam") { Color = Color.White, RenderQueue = 3004 };
        puff.Play();
        var vapor = root.AddComponent<VaporParty>();
        vapor.audioSource = root.AddComponent<AudioSource>();
        vapor.audioClips = MaterialSounds.Hisses;
    }

    /// <summary>
    /// A drop of water, 1 across: a solid ball that piles up with the others and a slightly larger trigger that balls
    /// feel the water by, both tagged "water"; a see-through blue body stretched by its speed and a short tail.
    /// </summary>
    private static void BuildWaterDrop(SceneObject root)
    {
        Surface(root, "water", Layers.NameToLayer("Water"));
        var body = PlaneBody(root, 0.1f);
        body.Drag = 0.2f;
        SphereCollider(root, BuildMeasures.DropRadius);
        SphereCollider(root, 0.6f, trigger: true);
        var material = _dropMaterial ??= Glow("water drop", new Color(0.25f, 0.6f, 1f, 0.85f), new Color(0.05f, 0.2f, 0.45f), 3001);
        // The body is drawn larger than it collides, so drops lying together read as one body of water.
        var look = Child(root, "Scale", Vector3.Zero, Vector3.One);
        Shape(look, "Body", SphereMesh.Shared, material, Vector3.Zero, new Vector3(1.5f));
        var tail = new Transform[2];
        for (int i = 0; i < tail.Length; i++)
            tail[i] = Shape(root, "Tail" + i, SphereMesh.Shared, material, Vector3.Zero, new Vector3(0.5f + 0.2f * i)).Transform;
        var drop = root.AddComponent<WaterDropScript>();
        drop.thisRigidbody = body;
        drop.scaleObject = look.Transform;
        drop.tail = tail;
    }

    /// <summary>A blob of ice cream: a small falling body whose model flattens into a puddle where it sticks.</summary>
    private static void BuildIceCreamDrop(SceneObject root)
    {
        Surface(root, "Untagged", Layers.Default);
        var body = PlaneBody(root, 0.05f);
        SphereCollider(root, 0.3f);
        var model = Shape(root, "Model", SphereMesh.Shared, _creamMaterial ??= Glow("ice cream", new Color(1f, 0.85f, 0.9f, 1), new Color(0.25f, 0.2f, 0.22f), 3001),
            Vector3.Zero, Vector3.One * 0.6f);
        var blob = root.AddComponent<IceCreamDropScript>();
        blob.model = model.Transform;
        blob.thisRigidbody = body;
        blob.thisCollider = root.GetComponent<SphereCollider>();
        blob.thisRenderer = model.GetComponent<MeshRenderer>();
        blob.simulatedHitLayers = Layers.Mask("Default", "obstacle", "basket", "soil");
        blob._alpha = 1;
    }

    /// <summary>A hole of water: the water is its drops, made when the level starts.</summary>
    private static void WaterHole(SceneObject root)
    {
        Surface(root, "Untagged");
        Script<ObstacleScript>(root);
        root.AddComponent<WaterHoleScript>();
    }

    /// <summary>
    /// A block of ice, 1 across (the build scales it to its size, which it melts from): see-through, frosted, with
    /// the hit sounds of stone.
    /// </summary>
    private static void IceBlock(SceneObject root, SeasonLook look)
    {
        Surface(root, "stone");
        Draw(root, UnitBoxMesh.Shared, (look.StoneIsIce ? look : SeasonLook.For(Season.Food)).Stone());
        BoxCollider(root, Vector3.One);
        PlaneBody(root, 1);
        var script = Script<ObstacleScript>(root);
        HitSounds(root, script);
        root.AddComponent<IceBoxScript>();
    }

    /// <summary>
    /// A glass, 4 across at scale 1: see-through walls and floor, a rim in the colour it takes, the liquid (its front,
    /// back and surface; hidden while empty), the goal volume and the splash.
    /// </summary>
    private static void LiquidGlass(SceneObject root, SeasonLook look)
    {
        Surface(root, "stone");
        Cup(root, look.Glass(), 4.4f, 4.4f, 0);
        var rim = Shape(root, "Rim", UnitBoxMesh.Shared, look.Plastic(Color.White), new Vector3(0, 2.25f, 0), new Vector3(4.8f, 0.25f, BoardDepth + 0.2f));
        rim.Layer = Layers.Default;
        var liquid = Child(root, "Liquid", new Vector3(0, 2.05f, 0), new Vector3(0.75f));
        liquid.Layer = Layers.Default;
        var water = look.Water();
        var front = Shape(liquid, "Front", UnitBoxMesh.Shared, new Material(water), new Vector3(0, -5.4f, -2.1f), new Vector3(5.2f, 0.001f, 0.05f));
        var back = Shape(liquid, "Back", UnitBoxMesh.Shared, new Material(water), new Vector3(0, -5.4f, 2.1f), new Vector3(5.2f, 0.001f, 0.05f));
        var top = Shape(liquid, "Surface", _surfaceMesh ??= UnitBoxMesh.Build(new Vector3(1.45f, 0.04f, 1.5f)), new Material(water),
            new Vector3(0, GlassFillScript.EmptyLevel, 0), new Vector3(3.5f, 3.5f, 1));
        var fill = liquid.AddComponent<GlassFillScript>();
        fill.rendererFront = front.GetComponent<MeshRenderer>();
        fill.rendererBack = back.GetComponent<MeshRenderer>();
        fill.surfaceRenderer = top.GetComponent<MeshRenderer>();
        var glass = Container<GlassScript>(root, fill, rim.GetComponent<MeshRenderer>());
        fill.fillContainer = glass;
        foreach (var side in (ReadOnlySpan<string>)["Floor", "Left", "Right"])
            if (root.Transform.Find(side) is { } wall)
                wall.SceneObject.AddComponent<GlassWall>().glass = glass;
        front.SetActive(false);
        back.SetActive(false);
    }

    /// <summary>
    /// A clay flower pot, 4 across at scale 1, with a rim in the colour it takes, soil and a flower that grows as the
    /// pot fills and blooms when it is full.
    /// </summary>
    private static void FlowerPotWithFlower(SceneObject root, SeasonLook look)
    {
        Surface(root, "stone");
        var clay = look.Plastic(new Color(0.8f, 0.42f, 0.22f));
        Cup(root, clay, 4.4f, 4f, 8);
        var rim = Shape(root, "Rim", UnitBoxMesh.Shared, look.Plastic(Color.White), new Vector3(0, 2.1f, 0), new Vector3(5.4f, 0.6f, BoardDepth + 0.4f));
        rim.Layer = Layers.Default;
        Shape(root, "Soil", UnitBoxMesh.Shared, look.Soil(), new Vector3(0, -1.4f, 0), new Vector3(3.4f, 0.8f, BoardDepth * 0.8f)).Layer = Layers.Default;
        var flower = Child(root, "Flower", new Vector3(0, -1, 0), Vector3.One);
        flower.Layer = Layers.Default;
        var plant = Child(flower, "Plant", Vector3.Zero, Vector3.One);
        var leaf = new Material(name: "leaf") { Color = new Color(0.25f, 0.7f, 0.2f) };
        Shape(plant, "Stem", Primitives.Cylinder, leaf, new Vector3(0, 1.2f, 0), new Vector3(0.2f, 1.2f, 0.2f));
        Shape(plant, "Leaf", SphereMesh.Shared, leaf, new Vector3(0.45f, 1.2f, 0), new Vector3(0.9f, 0.3f, 0.25f), new Vector3(0, 0, 30));
        Shape(plant, "Leaf2", SphereMesh.Shared, leaf, new Vector3(-0.45f, 1.7f, 0), new Vector3(0.9f, 0.3f, 0.25f), new Vector3(0, 0, -30));
        var bloom = Child(plant, "Bloom", new Vector3(0, 2.5f, -0.3f), Vector3.Zero);
        Shape(bloom, "Petals", StarMesh.Shared, Glow("petals", new Color(1f, 0.45f, 0.7f), new Color(0.3f, 0.1f, 0.2f)), Vector3.Zero, new Vector3(1.8f, 1.8f, 0.4f));
        Shape(bloom, "Heart", SphereMesh.Shared, look.Plastic(new Color(1f, 0.85f, 0.2f)), new Vector3(0, 0, -0.2f), new Vector3(0.6f, 0.6f, 0.3f));
        var controller = new AnimatorController("flower") { DefaultState = FillScript.GrowState };
        controller.AddState(FillScript.GrowState, new AnimationClip("grow")
            .AddScale("Plant", (0, new Vector3(0.3f, 0.05f, 0.3f)), (1, Vector3.One))
            .AddScale("Plant/Bloom", (0, Vector3.Zero), (1, Vector3.Zero)));
        controller.AddState(FillScript.BloomState, new AnimationClip("bloom")
            .AddScale("Plant", (0, Vector3.One), (0.6f, Vector3.One))
            .AddScale("Plant/Bloom", (0, Vector3.Zero), (0.4f, new Vector3(1.2f)), (0.6f, Vector3.One)));
        var animator = flower.AddComponent<Animator>();
        animator.Controller = controller;
        var fill = flower.AddComponent<FillScript>();
        fill.animator = animator;
        fill.fillContainer = Container<FillContainerScript>(root, fill, rim.GetComponent<MeshRenderer>());
    }

    /// <summary>The container behaviour with its goal volume, splash particles and splash sounds.</summary>
    private static T Container<T>(SceneObject root, FillScript fill, Renderer? body) where T : FillContainerScript, new()
    {
        var goal = Child(root, "Goal", new Vector3(0, 0.2f, 0), Vector3.One);
        BoxCollider(goal, new Vector3(3.6f, 3.6f, BoardDepth), trigger: true);
        goal.AddComponent<FillGoalScript>().fill = fill;
        var splash = Child(root, "Splash", new Vector3(0, 1.5f, -1), Vector3.One);
        splash.Layer = Layers.Default;
        var party = SplashDrops(splash, new Color(0.6f, 0.85f, 1f, 0.9f));
        var script = Script<ObstacleScript>(root);
        var container = root.AddComponent<T>();
        container.fill = fill;
        container.party = party;
        container.splashAudioSorce = root.AddComponent<AudioSource>();
        container.audioClips = MaterialSounds.Splashes;
        container.thisRenderer = body;
        container.obstacleScript = script;
        return container;
    }

    /// <summary>Drops thrown up out of a container's liquid, falling back; the glass cup basket splashes the same way.</summary>
    internal static ParticleSystem SplashDrops(SceneObject splash, Color color)
    {
        splash.Transform.LocalRotation = GameMath.FromEuler(new Vector3(-90, 0, 0));
        var party = splash.AddComponent<ParticleSystem>();
        party.StartLifetime = 0.7f;
        party.StartSpeed = 7;
        party.StartSize = 0.4f;
        party.GravityModifier = 2;
        party.Shape = ParticleShape.Cone;
        party.ShapeAngle = 35;
        party.ShapeRadius = 1;
        party.SimulationSpace = ParticleSimulationSpace.World;
        party.StartColor = color;
        party.SharedMaterial = _splashMaterial ??= new Material(name: "splash") { Color = Color.White, RenderQueue = 3004 };
        return party;
    }
}
