/*
 * Checks what each obstacle template holds, for every pairing of a season with an obstacle kind.
 * The constructor registers the templates; the tests then load them by a "season/kind" path and
 * mostly look at an instantiated copy. Kinds holds the expected values, and the main theory reads
 * a row from it and passes the body and collider columns to AssertBody and AssertColliders. Those
 * checks run before the test has stepped a frame, so they see the template as built and not what
 * its behaviour makes later. The other tests cover looks, set-up from a record, shared meshes,
 * hinges and splinter bursts.
 */
namespace Pelloro.Game.Tests.Obstacles;

/// <summary>Every obstacle kind of every season has a template with its behaviour, body, colliders, layer and looks.</summary>
public sealed class ObstacleTemplateTests : HostFixture
{
    /// <summary>How a kind's template is made up: which bodies and colliders it has and where.</summary>
    public enum Body
    {
        /// <summary>No body: fixed in the level.</summary>
        None,

        /// <summary>A dynamic 3D body on the root, kept in the board plane.</summary>
        Free,

        /// <summary>A kinematic 3D body on the root.</summary>
        Fixed3D,

        /// <summary>A kinematic 2D body on the root.</summary>
        Fixed2D,

        /// <summary>A dynamic 2D body on the child named by the behaviour's door, hinged to the world.</summary>
        Door,

        /// <summary>The behaviour makes the rest at start (ropes, chains, big packs).</summary>
        Built,
    }

    /// <summary>
    /// Describes the colliders of the whole hierarchy, not of the root alone: AssertColliders
    /// gathers them from the root and its children, inactive ones included, and sorts them by
    /// IsTrigger.
    /// </summary>
    public enum Solid
    {
        /// <summary>No collider at all.</summary>
        None,

        /// <summary>A 3D collider that others meet.</summary>
        Solid,

        /// <summary>Only trigger volumes.</summary>
        Trigger,

        /// <summary>Solid 3D colliders and a trigger volume inside (containers).</summary>
        SolidAndTrigger,

        /// <summary>Made by the behaviour.</summary>
        Built,
    }

    /// <summary>
    /// The row depends on the kind alone, so all seasons must agree on these values. Script is the
    /// exact runtime type, and Sliceable says whether the root carries a SlicableObject. A new
    /// ObstacleType needs a row here, or the count test fails and the lookup in the main theory
    /// throws. A kind written twice still compiles and its later row wins, because the initializer
    /// assigns through the indexer.
    /// </summary>
    private static readonly Dictionary<ObstacleType, (Type Script, int Layer, string Tag, Body Body, Solid Solid, bool Sliceable)> Kinds = new()
    {
        [ObstacleType.Wall] = (typeof(ObstacleScript), Layers.Obstacle, "wall", Body.None, Solid.Solid, false),
        [ObstacleType.WoodBox] = (typeof(ObstacleScript), Layers.Obstacle, "wood", Body.Free, Solid.Solid, true),
        [ObstacleType.MetalBall] = (typeof(ObstacleScript), Layers.Obstacle, "metal", Body.Free, Solid.Solid, false),
        [ObstacleType.WoodBoard] = (typeof(ObstacleScript), Layers.Obstacle, "wood", Body.Free, Solid.Solid, true),
        [ObstacleType.Trapdoor] = (typeof(TrapDoorScript), Layers.Obstacle, "wood", Body.Door, Solid.Solid, false),
        [ObstacleType.Peg] = (typeof(ObstacleScript), Layers.Obstacle, "metal", Body.None, Solid.Solid, false),
        [ObstacleType.CutHole] = (typeof(ObstacleScript), Layers.Obstacle, "Untagged", Body.None, Solid.None, false),
        [ObstacleType.Bomb] = (typeof(ObstacleScript), Layers.Obstacle, "Untagged", Body.Free, Solid.Solid, false),
        [ObstacleType.Star] = (typeof(ObstacleScript), Layers.Default, "Untagged", Body.None, Solid.None, false),
        [ObstacleType.HeavyButton] = (typeof(HeavyButtonScript), Layers.Obstacle, "wood", Body.Free, Solid.Solid, false),
        [ObstacleType.Logo_pel] = (typeof(LogoPelScript), Layers.Obstacle, "wood", Body.Free, Solid.Solid, false),
        [ObstacleType.Logo_oro] = (typeof(LogoOroScript), Layers.Obstacle, "wood", Body.Free, Solid.Solid, false),
        [ObstacleType.SeeSaw] = (typeof(SeeSawScript), Layers.Obstacle, "wood", Body.Door, Solid.Solid, false),
        [ObstacleType.Turbine] = (typeof(ObstacleScript), Layers.Obstacle, "metal", Body.None, Solid.Solid, false),
        [ObstacleType.Bumper] = (typeof(ObstacleScript), Layers.Obstacle, "bumper", Body.Fixed2D, Solid.Solid, false),
        [ObstacleType.Cross] = (typeof(CrossScript), Layers.Obstacle, "wood", Body.Door, Solid.Solid, false),
        [ObstacleType.StoneBox] = (typeof(ObstacleScript), Layers.Obstacle, "stone", Body.Free, Solid.Solid, false),
        [ObstacleType.ArcWall] = (typeof(ObstacleScript), Layers.Obstacle, "arc", Body.None, Solid.Built, false),
        [ObstacleType.PowerUp] = (typeof(ObstacleScript), Layers.Obstacle, "Untagged", Body.Fixed2D, Solid.Solid, false),
        [ObstacleType.Coin] = (typeof(ObstacleScript), Layers.Obstacle, "coin", Body.None, Solid.Trigger, false),
        [ObstacleType.Cog] = (typeof(CrossScript), Layers.Obstacle, "metal", Body.Door, Solid.Solid, false),
        [ObstacleType.Balloon] = (typeof(ObstacleScript), Layers.Obstacle, "balloon", Body.Free, Solid.Solid, false),
        [ObstacleType.Chain] = (typeof(ObstacleScript), Layers.Obstacle, "Chain", Body.Built, Solid.Built, false),
        [ObstacleType.Rope] = (typeof(ObstacleScript), Layers.Obstacle, "Rope", Body.Built, Solid.Built, false),
        [ObstacleType.TreeLog] = (typeof(ObstacleScript), Layers.Obstacle, "wood", Body.Free, Solid.Solid, true),
        [ObstacleType.MetalBox] = (typeof(ObstacleScript), Layers.Obstacle, "metal", Body.Free, Solid.Solid, false),
        [ObstacleType.StoneBall] = (typeof(ObstacleScript), Layers.Obstacle, "stone", Body.Free, Solid.Solid, false),
        [ObstacleType.WoodBall] = (typeof(ObstacleScript), Layers.Obstacle, "wood", Body.Free, Solid.Solid, true),
        [ObstacleType.Glue] = (typeof(ObstacleScript), Layers.Obstacle, "Untagged", Body.Fixed3D, Solid.Trigger, false),
        [ObstacleType.FireBall] = (typeof(ObstacleScript), Layers.Obstacle, "stone", Body.Free, Solid.Solid, false),
        [ObstacleType.BigPack] = (typeof(ObstacleScript), Layers.Obstacle, "Untagged", Body.Built, Solid.Built, false),
        [ObstacleType.MetalBoard] = (typeof(ObstacleScript), Layers.Obstacle, "metal", Body.Free, Solid.Solid, false),
        [ObstacleType.MiniBall] = (typeof(ObstacleScript), Layers.Ball, "ball", Body.Free, Solid.Solid, false),
        [ObstacleType.Shredder] = (typeof(ObstacleScript), Layers.Obstacle, "metal", Body.None, Solid.Solid, false),
        [ObstacleType.Glass] = (typeof(ObstacleScript), Layers.Obstacle, "stone", Body.None, Solid.SolidAndTrigger, false),
        [ObstacleType.Helix] = (typeof(ObstacleScript), Layers.Obstacle, "Helix", Body.None, Solid.Solid, false),
        [ObstacleType.FlowerPot] = (typeof(ObstacleScript), Layers.Obstacle, "stone", Body.None, Solid.SolidAndTrigger, false),
        [ObstacleType.FireBoard] = (typeof(ObstacleScript), Layers.Obstacle, "wood", Body.Free, Solid.Solid, false),
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so registration runs again
    /// before each of them. The tests load templates by path and rely on this having happened.
    /// </summary>
    public ObstacleTemplateTests() => ObstacleTemplates.Register();

    /// <summary>
    /// Builds the cross product of the two enums, so a new season or kind is tested without
    /// touching this method. With 3 seasons and 38 kinds, for example, it would give 114 cases. It
    /// has to be public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<Season, ObstacleType> EveryTemplate()
    {
        var data = new TheoryData<Season, ObstacleType>();
        foreach (var season in Enum.GetValues<Season>())
            foreach (var kind in Enum.GetValues<ObstacleType>())
                data.Add(season, kind);
        return data;
    }

    /// <summary>
    /// Dictionary keys are unique, so equal counts mean that no kind lacks a row, as long as no two
    /// enum names share a value.
    /// </summary>
    [Fact]
    public void TheTableNamesEveryKind() => Assert.Equal(Enum.GetValues<ObstacleType>().Length, Kinds.Count);

    [Theory]
    [MemberData(nameof(EveryTemplate))]
    public void TemplateCarriesItsBehaviourBodyCollidersAndLayer(Season season, ObstacleType kind)
    {
        // A kind without a row throws here, before its template is loaded.
        var (script, layer, tag, body, solid, sliceable) = Kinds[kind];
        var template = Templates.Load(season + "/" + kind);
        Assert.NotNull(template);
        var root = SceneObject.Instantiate(template!);

        // The lookup by base type also finds derived behaviours such as CrossScript. The
        // comparison with GetType is what tells them apart, so a plain ObstacleScript does not
        // pass where a subclass is expected, nor the other way round.
        var behaviour = root.GetComponent<ObstacleScript>();
        Assert.NotNull(behaviour);
        Assert.Equal(script, behaviour!.GetType());
        Assert.Equal(layer, root.Layer);
        Assert.Equal(tag, root.Tag);
        // Checked in both directions: a kind marked false fails if its root does carry the
        // component.
        Assert.Equal(sliceable, root.GetComponent<SlicableObject>() is not null);
        AssertBody(root, behaviour, body);
        AssertColliders(root, solid);
        // For free bodies the behaviour's own reference must be the root's Rigidbody itself, or
        // forces applied through the behaviour would move something else than the copy on the
        // board.
        if (body is Body.Free)
            Assert.Same(root.GetComponent<Rigidbody>(), behaviour.rigidBody);
    }

    /// <summary>
    /// This template has no ObstacleType of its own and so is missing from EveryTemplate. It is
    /// loaded by name instead, and its obstacle record must already carry the type Logo_pel before
    /// any Setup call.
    /// </summary>
    [Theory]
    [InlineData(Season.Obstacles)]
    [InlineData(Season.Cartoon)]
    [InlineData(Season.Food)]
    public void TheChinaBuildsLogoIsOneFallingWordThatStandsInForTheFirst(Season season)
    {
        var root = SceneObject.Instantiate(Templates.Load(season + "/" + ObstacleTemplates.LogoChinaTemplate)!);
        var behaviour = Assert.IsType<LogoChinaScript>(root.GetComponent<ObstacleScript>());
        Assert.Equal(ObstacleType.Logo_pel, behaviour.obstacle!.type);
        Assert.Same(root.GetComponent<Rigidbody>(), behaviour.rigidBody);
        // One child per character of the word: a word of four characters needs exactly four
        // children under the root.
        Assert.Equal(ObstacleTemplates.LogoChinaWord.Length, root.Transform.ChildCount);
        AssertColliders(root, Solid.Solid);
    }

    [Theory]
    [MemberData(nameof(EveryTemplate))]
    public void TemplateIsDrawnOrDrawsItself(Season season, ObstacleType kind)
    {
        var root = SceneObject.Instantiate(Templates.Load(season + "/" + kind)!);
        // A mesh without vertices counts as not drawn, so an empty filter cannot make a kind pass.
        var drawn = root.GetComponentsInChildren<MeshFilter>().Where(f => f.SharedMesh is { VertexCount: > 0 }).ToArray();
        // These kinds get their mesh later from their behaviour. The equality below therefore
        // works both ways: they must have no filled mesh yet, and all other kinds must have at
        // least one.
        bool buildsItsLooks = kind is ObstacleType.ArcWall or ObstacleType.CutHole or ObstacleType.Rope or ObstacleType.Chain or ObstacleType.BigPack;
        Assert.Equal(!buildsItsLooks, drawn.Length > 0);
        foreach (var filter in drawn)
            Assert.NotNull(filter.GetComponent<MeshRenderer>()?.SharedMaterial);
    }

    /// <summary>
    /// Goes further than the template checks: Setup receives a record and three frames run, which
    /// gives the behaviour time to build ropes, chains and packs. The end position six units below
    /// the start gives two-ended kinds a length to span.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryTemplate))]
    public void CopySetUpFromARecordRunsWithoutErrors(Season season, ObstacleType kind)
    {
        var root = SceneObject.Instantiate(Templates.Load(season + "/" + kind)!);
        root.Transform.Position = new System.Numerics.Vector3(0, 0, 4);
        root.GetComponent<ObstacleScript>()!.Setup(new Obstacle { type = kind, pos = new(0, 0), endPos = new(0, -6) }, 0);
        Host.RunFrames(3);
        // Reads the whole log, so an error logged while loading or instantiating fails the case as
        // well.
        Assert.DoesNotContain(Log.Lines, line => line.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void SeasonsShareShapesAndDifferInMaterials()
    {
        var classic = Templates.Load("Obstacles/Wall")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var cartoon = Templates.Load("Cartoon/Wall")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Assert.Same compares references: both seasons must hold one and the same mesh object,
        // not two equal ones. The colour check below compares values instead.
        Assert.Same(Templates.Load("Obstacles/Wall")!.GetComponent<MeshFilter>()!.SharedMesh, Templates.Load("Food/Wall")!.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.NotEqual(classic.Color, cartoon.Color);
    }

    [Fact]
    public void EachTemplateHasItsOwnMaterialsSoASharedTilingStaysWithItsKind()
    {
        var wall = Templates.Load("Obstacles/Wall")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var arc = Templates.Load("Obstacles/ArcWall")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The tiling is changed on the loaded template and not on a copy. Had the wall and the arc
        // shared one material, the arc would now read (3, 1) instead of (1, 1).
        wall.MainTextureScale = new System.Numerics.Vector2(3, 1);
        Assert.NotSame(wall, arc);
        Assert.Equal(System.Numerics.Vector2.One, arc.MainTextureScale);
    }

    [Fact]
    public void BalloonColliderSitsTwoLevelsBelowTheBalloonBehaviour()
    {
        var balloon = SceneObject.Instantiate(Templates.Load("Obstacles/Balloon")!);
        var collider = balloon.GetComponentInChildren<Collider>()!;
        // Walks from the collider to its parent and then its grandparent. Adding or removing a
        // level between the collider and the behaviour breaks this path, even if the balloon looks
        // the same.
        Assert.NotNull(collider.Transform.Parent!.Parent!.SceneObject.GetComponent<BalloonScript>());
    }

    /// <summary>
    /// The number is the count of parts that make up the door. A trapdoor or seesaw door counts as
    /// one part itself, while for a cross or cog the children of the door are counted, two and
    /// five.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.Trapdoor, 1)]
    [InlineData(ObstacleType.SeeSaw, 1)]
    [InlineData(ObstacleType.Cross, 2)]
    [InlineData(ObstacleType.Cog, 5)]
    public void DoorChildrenAreThePartsTheBuildSizes(ObstacleType kind, int boards)
    {
        var root = SceneObject.Instantiate(Templates.Load("Obstacles/" + kind)!);
        var door = root.GetComponent<TrapDoorScript>()!.door!;
        Assert.Equal(Layers.NameToLayer("hinge"), door.Layer);
        Assert.NotNull(door.GetComponent<HingeJoint2D>());
        int parts = kind is ObstacleType.Trapdoor or ObstacleType.SeeSaw ? 1 : door.Transform.ChildCount;
        Assert.Equal(boards, parts);
    }

    [Fact]
    public void TrapdoorTurnsAboutTheEndOfItsDoor()
    {
        var root = SceneObject.Instantiate(Templates.Load("Obstacles/Trapdoor")!);
        var hinge = root.GetComponent<TrapDoorScript>()!.door!.GetComponent<HingeJoint2D>()!;
        // The anchor is given in the door's local space, so -0.5 on X is the left end of a door
        // one unit wide; an anchor of zero would turn it about its middle.
        Assert.Equal(new System.Numerics.Vector2(-0.5f, 0), hinge.Anchor);
    }

    /// <summary>
    /// Each burst must show 4 to 7 particles two frames after Init and then destroy its own object.
    /// The limit given to RunUntil works out at 6 * 60 + 10 = 370, and the path in the message
    /// tells which of the three bursts stayed.
    /// </summary>
    [Fact]
    public void SplinterBurstsSprayAndGo()
    {
        foreach (var path in new[] { "WoodSplinter", "MetalSplinter", "RopeSplinter" })
        {
            var burst = SceneObject.Instantiate(Templates.Load(path)!).GetComponent<SplinterParty>()!;
            burst.Init(new System.Numerics.Vector3(2, 3, 4));
            Host.RunFrames(2);
            Assert.InRange(burst.party!.ParticleCount, 4, 7);
            Assert.True(Host.RunUntil(() => burst.SceneObject.IsDestroyed, 6 * 60 + 10), path + " stays");
        }
    }

    /// <summary>
    /// Compares the bodies of a fresh copy with the expected kind. Where a body is required, a
    /// missing one ends in a null reference exception, which fails the test just as an assertion
    /// would.
    /// </summary>
    private static void AssertBody(SceneObject root, ObstacleScript behaviour, Body body)
    {
        var body3D = root.GetComponent<Rigidbody>();
        // A bumper's 2D body is its moving pad.
        var body2D = root.GetComponent<Rigidbody2D>() ?? root.GetComponentInChildren<Rigidbody2D>();
        switch (body)
        {
            // Built shares the check for None because the bodies come from the behaviour later;
            // right after instantiation there must be none. The 2D lookup includes children, so a
            // body lower down fails too.
            case Body.None:
            case Body.Built:
                Assert.Null(body3D);
                Assert.Null(body2D);
                break;
            case Body.Free:
                Assert.False(body3D!.IsKinematic);
                // HasFlag lets further constraints be set beside the Z freeze, such as a frozen
                // rotation.
                Assert.True(body3D.Constraints.HasFlag(RigidbodyConstraints.FreezePositionZ));
                break;
            case Body.Fixed3D:
                Assert.True(body3D!.IsKinematic);
                break;
            case Body.Fixed2D:
                Assert.Null(body3D);
                Assert.Equal(RigidbodyType2D.Kinematic, body2D!.BodyType);
                break;
            case Body.Door:
                Assert.Null(body3D);
                // The cast means that the behaviour of each Door row must be a TrapDoorScript or
                // derive from it, since the door is reached through that type.
                var door = ((TrapDoorScript)behaviour).door!;
                Assert.Equal(RigidbodyType2D.Dynamic, door.GetComponent<Rigidbody2D>()!.BodyType);
                // A hinge without a connected body is fixed to the world, so the door swings in
                // place.
                Assert.Null(door.GetComponent<HingeJoint2D>()!.ConnectedBody);
                break;
        }
    }

    private static void AssertColliders(SceneObject root, Solid solid)
    {
        var colliders = root.GetComponentsInChildren<Collider>(true);
        var solids = colliders.Count(c => !c.IsTrigger);
        var triggers = colliders.Count(c => c.IsTrigger);
        switch (solid)
        {
            case Solid.None:
                Assert.Empty(colliders);
                break;
            case Solid.Solid:
                Assert.True(solids > 0);
                Assert.Equal(0, triggers);
                break;
            case Solid.Trigger:
                Assert.Equal(0, solids);
                Assert.True(triggers > 0);
                break;
            case Solid.SolidAndTrigger:
                Assert.True(solids > 0);
                Assert.True(triggers > 0);
                break;
            case Solid.Built:
                // Passes with no colliders at all, or with mesh colliders still waiting for their
                // mesh. A box collider, or a mesh that is already set, fails.
                Assert.True(colliders.All(c => c is MeshCollider { SharedMesh: null }));
                break;
        }
        // Applies to every kind of Solid: a mesh collider may lack a mesh, but one that is set
        // must have vertices.
        foreach (var mesh in colliders.OfType<MeshCollider>().Where(c => c.SharedMesh is not null))
            Assert.True(mesh.SharedMesh!.VertexCount > 0);
    }
}
