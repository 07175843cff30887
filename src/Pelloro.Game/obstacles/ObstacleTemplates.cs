using System.Numerics;

namespace Pelloro;

/// <summary>
/// The object templates of every obstacle kind in the three seasons, by resource path "Obstacles/<Kind>",
/// "Cartoon/<Kind>" and "Food/<Kind>", and the splinter bursts "WoodSplinter", "MetalSplinter" and "RopeSplinter".
/// The seasons share every shape and differ in materials (<see cref="SeasonLook"/>). A template's root sits at
/// the origin; the level build places, names, parents and sizes the copies by the kind rules.
/// </summary>
public static partial class ObstacleTemplates
{
    /// <summary>Depth through the board of walls, boards and doors.</summary>
    internal const float BoardDepth = 4f;

    /// <summary>Bodies of the board stay on it: no drift out of the plane and no tumbling about x or y.</summary>
    internal const RigidbodyConstraints InPlane =
        RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    internal static readonly int HingeLayer = Layers.NameToLayer("hinge");

    private static Mesh? _boardMesh;
    private static Mesh? _deepArmMesh;

    /// <summary>1 long, 1 thick and <see cref="BoardDepth"/> deep: scaled to (length, 1, 1) by the level build.</summary>
    internal static Mesh BoardMesh => _boardMesh ??= UnitBoxMesh.Build(new Vector3(1, 1, BoardDepth));

    /// <summary>A cog's arm: the build scales it to (length, 0.7, 0.5), so it is twice as deep.</summary>
    internal static Mesh DeepArmMesh => _deepArmMesh ??= UnitBoxMesh.Build(new Vector3(1, 1, 2 * BoardDepth));

    public static void Register()
    {
        foreach (var season in Enum.GetValues<Season>())
        {
            var look = season;
            foreach (var kind in Enum.GetValues<ObstacleType>())
            {
                var type = kind;
                Templates.Register(PathOf(season, kind), root => Build(type, SeasonLook.For(look), root));
            }
            // The China build's one logo word stands in for a Logo_pel record.
            Templates.Register(season + "/" + LogoChinaTemplate, root =>
            {
                Logo<LogoChinaScript>(root, SeasonLook.For(look), LogoChinaWord);
                Finish(root, ObstacleType.Logo_pel);
            });
        }
        RegisterSplinters();
        RegisterEffects();
        RegisterMaterials();
    }

    /// <summary>"Season/Kind", the path the level build asks for.</summary>
    public static string PathOf(Season season, ObstacleType kind) => season + "/" + kind;

    private static void Build(ObstacleType kind, SeasonLook look, SceneObject root)
    {
        switch (kind)
        {
            case ObstacleType.Wall: Wall(root, look); break;
            case ObstacleType.WoodBox: WoodBox(root, look); break;
            case ObstacleType.MetalBall: MetalBall(root, look); break;
            case ObstacleType.WoodBoard: WoodBoard(root, look); break;
            case ObstacleType.Trapdoor: Trapdoor(root, look); break;
            case ObstacleType.Peg: Peg(root, look); break;
            case ObstacleType.CutHole: WaterHole(root); break;
            case ObstacleType.Bomb: Bomb(root, look); break;
            case ObstacleType.Star: Star(root, look); break;
            case ObstacleType.HeavyButton: HeavyButton(root, look); break;
            case ObstacleType.Logo_pel: Logo<LogoPelScript>(root, look, LogoPelWord); break;
            case ObstacleType.Logo_oro: Logo<LogoOroScript>(root, look, LogoOroWord); break;
            case ObstacleType.SeeSaw: SeeSaw(root, look); break;
            case ObstacleType.Turbine: Turbine(root, look); break;
            case ObstacleType.Bumper: Bumper(root, look); break;
            case ObstacleType.Cross: Cross(root, look); break;
            case ObstacleType.StoneBox: StoneBox(root, look); break;
            case ObstacleType.ArcWall: ArcWall(root, look); break;
            case ObstacleType.PowerUp: PowerUp(root, look); break;
            case ObstacleType.Coin: Coin(root, look); break;
            case ObstacleType.Cog: Cog(root, look); break;
            case ObstacleType.Balloon: Balloon(root, look); break;
            case ObstacleType.Chain: Chain(root); break;
            case ObstacleType.Rope: Rope(root); break;
            case ObstacleType.TreeLog: TreeLog(root, look); break;
            case ObstacleType.MetalBox: MetalBox(root, look); break;
            case ObstacleType.StoneBall: StoneBall(root, look); break;
            case ObstacleType.WoodBall: WoodBall(root, look); break;
            case ObstacleType.Glue: Glue(root, look); break;
            case ObstacleType.FireBall: FireBall(root, look); break;
            case ObstacleType.BigPack: BigPack(root); break;
            case ObstacleType.MetalBoard: MetalBoard(root, look); break;
            case ObstacleType.MiniBall: MiniBall(root); break;
            case ObstacleType.Shredder: Shredder(root, look); break;
            case ObstacleType.Glass: LiquidGlass(root, look); break;
            case ObstacleType.Helix: Helix(root, look); break;
            case ObstacleType.FlowerPot: FlowerPotWithFlower(root, look); break;
            case ObstacleType.FireBoard: FireBoard(root, look); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "no template for this kind");
        }
        Finish(root, kind);
    }

    private static void Finish(SceneObject root, ObstacleType kind)
    {
        // Pieces of a big pack are never set up, so their template's record names their kind.
        if (root.GetComponent<ObstacleScript>() is { } script)
        {
            script.obstacle = new Obstacle { type = kind };
            if (root.GetComponent<Rigidbody>() is { IsKinematic: false } && kind is not (ObstacleType.Bomb or ObstacleType.Balloon))
                HitSounds(root, script);
        }
    }

    /// <summary>The hit and roll sounds of a loose body against soil, wood and walls or stone.</summary>
    private static void HitSounds(SceneObject root, ObstacleScript script)
    {
        script.audioSource = root.AddComponent<AudioSource>();
        script.sandClips = ObstacleSounds.SandHits;
        script.woodClips = ObstacleSounds.WoodHits;
        script.wallClips = ObstacleSounds.WallHits;
        var roll = root.AddComponent<AudioSource>();
        roll.Loop = true;
        script.rollSource = roll;
        script.sandLoop = ObstacleSounds.SandLoop;
        script.woodLoop = ObstacleSounds.WoodLoop;
        script.wallLoop = ObstacleSounds.WallLoop;
    }

    /// <summary>A child of <paramref name="parent"/> at a local place, turn (degrees) and scale.</summary>
    internal static SceneObject Child(SceneObject parent, string name, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var child = new SceneObject(name) { Layer = parent.Layer, Tag = parent.Tag };
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = position;
        child.Transform.LocalRotation = GameMath.FromEuler(euler);
        child.Transform.LocalScale = scale;
        return child;
    }

    /// <summary>Draws <paramref name="mesh"/> on the object; more materials go to the renderer's further slots.</summary>
    internal static MeshRenderer Draw(SceneObject target, Mesh mesh, params Material[] materials)
    {
        target.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    /// <summary>A drawn child; see <see cref="Child"/>.</summary>
    internal static SceneObject Shape(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var child = Child(parent, name, position, scale, euler);
        Draw(child, mesh, material);
        return child;
    }

    /// <summary>A 3D body that keeps to the board.</summary>
    internal static Rigidbody PlaneBody(SceneObject target, float mass)
    {
        var body = target.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Constraints = InPlane;
        return body;
    }

    /// <summary>The obstacle behaviour of the root; the template names the root's body for pieces that are never set up.</summary>
    internal static T Script<T>(SceneObject root) where T : ObstacleScript, new()
    {
        var script = root.AddComponent<T>();
        script.rigidBody = root.GetComponent<Rigidbody>();
        return script;
    }

    /// <summary>Tag and layer of the root; give them before making children, which take both from their parent.</summary>
    internal static void Surface(SceneObject root, string tag, int layer = Layers.Obstacle)
    {
        root.Tag = tag;
        root.Layer = layer;
    }

    internal static void BoxCollider(SceneObject target, Vector3 size, Vector3 centre = default, bool trigger = false)
    {
        var box = target.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        box.IsTrigger = trigger;
    }

    internal static void SphereCollider(SceneObject target, float radius, bool trigger = false)
    {
        var sphere = target.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
    }

    internal static void MeshCollider(SceneObject target, Mesh mesh, bool convex)
    {
        var collider = target.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        collider.Convex = convex;
    }
}
