/*
 * Builds levels in a LevelHost and checks what the manager made of the records. The usual path is
 * to fill a LevelData, register it with AddLevel, open it and read the manager's lists, indices
 * and log; settings that a build reads have to be in place before Open. The kind rules take a
 * shorter way through BuildOne, which sets up one record without opening a level. Step moves the
 * game on, and several tests depend on what has happened before or after a step.
 */
using System.Numerics;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Game;

/// <summary>What a level build makes of its records: the seeded looks, the indices, the kind rules, and a clean board after it.</summary>
public sealed class BuildFactsTests : IDisposable
{
    /// <summary>
    /// One id serves the whole class, since each test registers its own level in its own host.
    /// </summary>
    private const int LevelId = 8101;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with a fresh
    /// host and Dispose closes it afterwards.
    /// </summary>
    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Holds a mix of kinds, so that seeded looks, naming and clean-up have something to work on.
    /// The two walls of Frame come first and take indices 0 and 1, so the obstacles added here
    /// start at 2; together there are nine.
    /// </summary>
    private static LevelData Busy()
    {
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(-8, 14, -8, -12));
        level.ballItems.Add(Ball(8, 14, 8, -12, BallColor.Blue));
        level.obstacles.Add(Make(ObstacleType.WoodBoard, -8, 10, 8));
        level.obstacles.Add(Make(ObstacleType.MetalBoard, 8, 10, 8, 10));
        level.obstacles.Add(Make(ObstacleType.Trapdoor, -12, 0, 6));
        level.obstacles.Add(Make(ObstacleType.StoneBox, 2, -4, 3));
        level.obstacles.Add(Make(ObstacleType.MetalBox, -3, -4, 2));
        level.obstacles.Add(new Obstacle { type = ObstacleType.SeeSaw, pos = new Vector2(10, 2), length = 8, offset = 0.25f });
        level.obstacles.Add(Make(ObstacleType.Cross, 0, 20, 5));
        return level;
    }

    /// <summary>The texture offsets of every obstacle's materials and every object's index, in build order.</summary>
    private List<string> Looks()
    {
        var seen = new List<string>();
        foreach (var obj in _game.Manager.levelObjects!)
        {
            // Balls and baskets carry no ObstacleScript and are labelled by name. The label in
            // front of each offset makes a swapped index show up even when the offsets agree.
            string index = obj.GetComponent<ObstacleScript>() is { } script ? "#" + script.index : obj.Name;
            foreach (var renderer in obj.GetComponentsInChildren<Renderer>(true))
                foreach (var material in renderer.SharedMaterials)
                    if (material != null)
                        seen.Add(index + " " + material.GetTextureOffset(Material.MainTextureProperty));
        }
        return seen;
    }

    [Fact]
    public void RepeatedBuildsOfALevelGiveTheSameSeededLooksAndIndices()
    {
        _game.AddLevel(LevelId, Busy());
        _game.Open(LevelId);
        var first = Looks();
        // Guards the comparisons below: if no material had been given an offset, equal lists would
        // prove nothing.
        Assert.Contains(first, s => !s.EndsWith("<0, 0>", StringComparison.Ordinal));
        _game.Open(LevelId);
        Assert.Equal(first, Looks());
        // The level is built anew in three ways of arriving at it: first opening, second opening
        // and restart. The restart gets two steps to finish before the looks are read.
        _game.Manager.RestartLevel();
        _game.Step(2);
        Assert.Equal(first, Looks());
        // Balls and baskets come in pairs and are numbered by ball, ahead of the obstacles, which
        // are numbered by their place in the record list.
        var names = _game.Manager.levelObjects!.Select(o => o.Name).ToList();
        Assert.Equal(["Ball0", "Basket0", "Ball1", "Basket1", "Wall_0", "Wall_1", "WoodBoard_2", "MetalBoard_3", "Trapdoor_4",
            "StoneBox_5", "MetalBox_6", "SeeSaw_7", "Cross_8"], names);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void ExtraRowsLetTheBallsStandOneStepBeforeTheObstacles(int extraRows, bool obstaclesAtOnce)
    {
        var level = Busy();
        level.extraRows = extraRows;
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var manager = _game.Manager;

        // The level is already open, so this builds it a second time. Two balls instead of four,
        // and no obstacles yet in the row with extra rows, show that the first build has been
        // cleared away.
        manager.SetupLevel(-1);

        Assert.Equal(2, manager.ballList.Count);
        Assert.Equal(obstaclesAtOnce, manager.obstaclesParent!.Transform.ChildCount > 0);
        // One step is enough for the delayed obstacles. After it both rows must agree on the
        // obstacle count and on the next free index.
        _game.Step();
        Assert.Equal(level.obstacles.Count, manager.obstaclesParent.GetComponentsInChildren<ObstacleScript>().Length);
        Assert.Equal(level.obstacles.Count, manager.nextFreeObjectIndex);
    }

    [Fact]
    public void TheNextFreeIndexStartsAtTheObstacleCountAndEveryHitObjectTakesOne()
    {
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(-12, 14, 12, -12));
        level.obstacles.Add(Make(ObstacleType.Wall, -12, 12, 6));
        level.obstacles.Add(Make(ObstacleType.Wall, 0, 0, 8));
        // The wall's top is at y = 0.5 and half the box is 1.5, so the box rests on the wall and
        // does not drop before the cut.
        level.obstacles.Add(Make(ObstacleType.WoodBox, 0, 0.5f + 1.5f, 3));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var manager = _game.Manager;
        // Two frame walls and three obstacles take 0 to 4, so 5 is the first free index.
        Assert.Equal(5, manager.nextFreeObjectIndex);

        // The cut runs straight down through box and wall. Its middle is at y = 1.5, which is 0.5
        // from the box and 1.5 from the wall. Both objects hit take an index, so the counter goes
        // from 5 to 7 although the wall yields no new piece.
        _game.Drag(new Vector2(0.2f, 5), new Vector2(0.2f, -2));
        Assert.Equal(7, manager.nextFreeObjectIndex);
        Assert.Equal(1, manager.sliceNum);
        _game.Step(5);
        var indices = manager.obstaclesParent!.GetComponentsInChildren<ObstacleScript>().Select(s => s.index).Order().ToList();
        // The box is nearer the cut's middle than the wall: its far piece took 5, the wall used up 6.
        Assert.Equal([0, 1, 2, 3, 4, 5], indices);
    }

    /// <summary>
    /// The box at -6 stands first in the records but lies 4 from the cut's middle, against 3 for
    /// the box at 1. Cutting in record order would therefore swap the two indices and fail here.
    /// </summary>
    [Fact]
    public void TwoBoxesUnderOneCutAreCutNearestTheMiddleFirst()
    {
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(-12, 14, 12, -12));
        level.obstacles.Add(Make(ObstacleType.Wall, -12, 12, 6));
        level.obstacles.Add(Make(ObstacleType.Wall, 0, -5, 30));
        level.obstacles.Add(Make(ObstacleType.WoodBox, -6, -3, 3));
        level.obstacles.Add(Make(ObstacleType.WoodBox, 1, -3, 3));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        // Lets the boxes settle on the wall below, so that the cut meets them at rest.
        _game.Step(20);

        _game.Drag(new Vector2(-8, -2.5f), new Vector2(4, -2.5f));
        _game.Step(20);

        // The cut's middle is at x = -2: the box at 1 is nearer and its far piece takes index 6, the other's 7.
        var pieces = _game.Manager.obstaclesParent!.GetComponentsInChildren<ObstacleScript>()
            .Where(s => s.obstacle.type == ObstacleType.WoodBox && s.index >= 6).ToList();
        // Checked before the Single calls, so that a wrong number of pieces fails with a list of
        // what was found.
        Assert.True(pieces.Count == 2, string.Join("; ", pieces.Select(p => p.index + " " + p.Name + " " + p.Transform.Position)));
        Assert.True(pieces.Single(p => p.index == 6).Transform.Position.X > -1);
        Assert.True(pieces.Single(p => p.index == 7).Transform.Position.X < -1);
    }

    [Fact]
    public void ACleanUpLeavesNoObjectBodyOrJointOfTheLevel()
    {
        // The empty board is measured first, because the physics worlds may hold colliders that
        // belong to no level. The counts at the end are compared with this baseline and not with
        // zero.
        _game.Manager.CleanupLevel();
        _game.Step(2);
        var (colliders3D, bodies3D, colliders2D) = PhysicsCounts();
        var level = Busy();
        // Rope and chain are added so that the build has jointed objects to clean up.
        level.obstacles.Add(Line(ObstacleType.Rope, new Vector2(-4, 25), new Vector2(4, 25)));
        level.obstacles.Add(Line(ObstacleType.Chain, new Vector2(-4, 28), new Vector2(4, 28)));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        _game.Step(10);
        // Copies the list and keeps the references, so the objects can still be asked whether they
        // were destroyed after the manager has let go of them.
        var built = _game.Manager.levelObjects!.ToList();
        var joints = built.SelectMany(o => o.GetComponentsInChildren<Joint>(true)).Cast<Component>()
            .Concat(built.SelectMany(o => o.GetComponentsInChildren<HingeJoint2D>(true))).ToList();
        // This and the next check make sure there is something to clean up; the checks over the
        // built objects and joints would pass on empty lists.
        Assert.NotEmpty(joints);
        Assert.True(PhysicsCounts().Colliders3D > colliders3D);

        _game.Manager.CleanupLevel();
        _game.Step(2);

        Assert.All(built, o => Assert.True(o.IsDestroyed, o.Name));
        Assert.All(joints, j => Assert.True(j.IsDestroyed, j.ToString()));
        Assert.Equal(0, _game.Manager.obstaclesParent!.Transform.ChildCount);
        Assert.Equal(0, _game.Manager.ballsParent!.Transform.ChildCount);
        Assert.Equal(0, _game.Manager.basketsParent!.Transform.ChildCount);
        Assert.Equal((colliders3D, bodies3D, colliders2D), PhysicsCounts());
    }

    /// <summary>
    /// With null no row is written, which tests the default: destroy at once. Only the value "0"
    /// defers the destruction.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void TheCleanUpDestroysAtOnceUnlessTheConfigurationDefersItToTheFramesEnd(string? bugfix, bool atOnce)
    {
        if (bugfix != null)
            LocalDB.Insert(_game.Db.localDB.connection, "app_config", ("prop", "bugfix3513"), ("val", bugfix));
        _game.AddLevel(LevelId, Busy());
        _game.Open(LevelId);
        var built = _game.Manager.levelObjects!.ToList();

        // No step may come between the clean-up and the next check, since a step would finish the
        // deferred destruction and hide the difference.
        _game.Manager.CleanupLevel();

        Assert.All(built, o => Assert.Equal(atOnce, o.IsDestroyed));
        _game.Step();
        Assert.All(built, o => Assert.True(o.IsDestroyed));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void ASkinWithoutATemplatePlaysTheDefaultBallAndSaysSo(int skin)
    {
        // The setting is stored before Init and the level is opened after it, so that the build
        // works with the new skin.
        Preferences.SetInt("skinID", skin);
        _game.Manager.playerData.Init();
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(0, 14, 0, -12));
        _game.AddLevel(LevelId, level);
        // Drops earlier lines, so the message found below must come from opening this level.
        Log.Clear();
        _game.Open(LevelId);

        Assert.Single(_game.Manager.ballList);
        Assert.Single(_game.Manager.basketList);
        // Either message will do: the skin may be refused as unknown or fail when its template is
        // looked up. An undefined enum value prints as its number, so the second form would read
        // Balls/99.
        Assert.Contains(Log.Lines, l => l.Text.Contains("skin " + skin + " does not exist", StringComparison.Ordinal)
                                        || l.Text.Contains("template Balls/" + (Skin)skin + " is missing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(9, CutToolType.line, true)]
    [InlineData(-1, CutToolType.line, true)]
    [InlineData(2, CutToolType.blade, false)]
    public void ACutToolSettingOutOfRangeDrawsTheLine(int toolIndex, CutToolType tool, bool logged)
    {
        // Set before Open, because opening the level creates the tool. Index 2 is the valid case
        // and must not log; 9 and -1 fall back to the line and must.
        AdminSettingsView.instance!.toolIndex = toolIndex;
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(0, 14, 0, -12));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);

        Assert.Equal(tool, _game.Manager.cutToolType);
        Assert.NotNull(_game.Manager.cutTool);
        // Objects made from a template carry "(Clone)" in their name, which has to go before the
        // names can be compared.
        Assert.Equal("CutTools/" + tool, "CutTools/" + _game.Manager.cutTool!.SceneObject.Name.Replace("(Clone)", ""));
        Assert.Equal(logged, Log.Lines.Any(l => l.Text.StartsWith("cut tool " + toolIndex + " does not exist", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABallOfAColourThatDoesNotExistIsRefusedAndTheLevelOpensEmpty()
    {
        var level = With(1, Frame().ToArray());
        // C# lets an undefined number be cast to an enum, so the record can carry colour 7 up to
        // the level's own check.
        level.ballItems.Add(Ball(0, 14, 0, -12, (BallColor)7));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);

        Assert.Empty(_game.Manager.ballList);
        Assert.Contains(Log.Lines, l => l.Text.Contains("ballItems[0].ballColor 7 is not a known ball colour", StringComparison.Ordinal));
    }

    /// <summary>
    /// The table is created anew at each read, which matters because a build writes into the record
    /// it is given. For balls the mass is half the size times a factor: 2.1 is half of 4.2, and 0.5
    /// is half of 1.
    /// </summary>
    public static TheoryData<Obstacle, Vector3, float, string> KindRules() => new()
    {
        // A box 0.4 long is built 1 × 1, 1 deep (its mesh or its scale), mass (1 + 1) × 0.42 × 0.5.
        { Make(ObstacleType.WoodBox, 0, 0, 0.4f), new Vector3(1, 1, 1), 0.42f, "1 1" },
        { new Obstacle { type = ObstacleType.MetalBall, pos = new Vector2(0, 0) }, new Vector3(4.2f), 2.1f * 0.715f, "6 6" },
        { new Obstacle { type = ObstacleType.MiniBall, pos = new Vector2(0, 0) }, new Vector3(1), 0.5f * 1.43f, "6 6" },
        { new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(0, 0), _ballRadius = 0.3f }, new Vector3(1), 0.36f, "6 6" },
        { Make(ObstacleType.StoneBox, 0, 0, 3), new Vector3(3, 3, 3), 1.98f, "3 3" },
        { Make(ObstacleType.MetalBox, 0, 0, 10), new Vector3(10, 10, 8), 8f, "10 10" },
    };

    /// <summary>
    /// Checks two results of a build: the object's mass and size, and the length and height written
    /// back into the record. The 0.4 box shows the second, as its record reads 1 afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindRules))]
    public void KindRulesSizeAndWeighTheObject(Obstacle record, Vector3 size, float mass, string lengthAndHeight)
    {
        var obj = BuildOne(record)!;

        Assert.Equal(mass, obj.GetComponent<Rigidbody>()!.Mass, 3);
        var box = obj.GetComponent<BoxMeshScript>();
        // A box with a mesh of its own has its size in the mesh, so the bounds are compared in x
        // and y. Other objects are sized by their scale, which must match on the three axes.
        if (box?.mesh is { } mesh)
        {
            var bounds = mesh.Bounds.Size;
            Assert.Equal(size.X, bounds.X, 1);
            Assert.Equal(size.Y, bounds.Y, 1);
        }
        else
        {
            Assert.Equal(size, obj.Transform.LocalScale);
        }
        // Invariant formatting keeps the text independent of the machine's decimal sign.
        Assert.Equal(lengthAndHeight, FormattableString.Invariant($"{record.length} {record.height}"));
    }

    /// <summary>
    /// The rows are halves at 60 steps a second: 0.075 × 60 = 4.5 goes to 4 and 0.125 × 60 = 7.5
    /// goes to 8. Rounding halves up would give 5 for the first. The record's rotation of 30 must
    /// not reach the object.
    /// </summary>
    [Theory]
    [InlineData(0.075f, 4)]
    [InlineData(0.125f, 8)]
    public void APowerUpRunsItsTimeInPhysicsStepsHalvesToEven(float time, int steps)
    {
        var obj = BuildOne(new Obstacle { type = ObstacleType.PowerUp, time = time, rotation = 30 })!;
        Assert.Equal(steps, obj.GetComponent<PowerUpScript>()!.totalSteps);
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
    }

    [Theory]
    [InlineData(ObstacleType.HeavyButton, false)]
    [InlineData(ObstacleType.BigPack, false)]
    [InlineData(ObstacleType.Coin, true)]
    public void ARecordOfANewerVersionAsksForAnUpdateUnlessItsKindIsExempt(ObstacleType type, bool notice)
    {
        var manager = _game.Manager;
        // Cleared first, so that a notice can only come from the record built next.
        manager.updateRequired = false;
        BuildOne(new Obstacle { type = type, version = 2, length = 1 });
        Assert.Equal(notice, manager.updateRequired);
        if (notice)
            Assert.Equal(type + " v2", manager.updateInfo);
    }

    /// <summary>
    /// The record's position is the hinge and not the centre: with length 8 and x = -4 the closed
    /// board's centre lies at x = -4 + 8 / 2 = 0. Once it has swung, the hinge end must still be at
    /// (-4, 5) and the free end 8 away from it.
    /// </summary>
    [Fact]
    public void ATrapdoorTurnsAboutItsPosition()
    {
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(-12, 14, 12, -12));
        level.obstacles.Add(Make(ObstacleType.Wall, -12, 12, 6));
        level.obstacles.Add(Make(ObstacleType.Trapdoor, -4, 5, 8));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var trapdoor = _game.Manager.levelObjects!.Single(o => o.Name == "Trapdoor_3");
        Assert.True(Vector3.Distance(new Vector3(0, 5, 4), trapdoor.Transform.Position) < 1e-4f, "the board's centre is at " + trapdoor.Transform.Position);

        // Swung open, the way a ball on its free end opens it.
        var door = trapdoor.GetComponent<TrapDoorScript>()!.door!;
        // A negative speed turns clockwise, which takes the free end on the right downwards.
        door.GetComponent<Rigidbody2D>()!.AngularVelocity = -240;
        _game.Step(12);

        // The door's local x runs from -0.5 to 0.5 whatever its length, so these two points are
        // its ends in the world.
        var hingeEnd = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        var freeEnd = door.Transform.TransformPoint(new Vector3(0.5f, 0, 0));
        Assert.True(Vector2.Distance(new Vector2(hingeEnd.X, hingeEnd.Y), new Vector2(-4, 5)) < 0.3f, "hinge end at " + hingeEnd);
        Assert.True(freeEnd.Y < 4.5f, "the free end fell to " + freeEnd);
        Assert.Equal(8, Vector2.Distance(new Vector2(freeEnd.X, freeEnd.Y), new Vector2(-4, 5)), 1);
    }

    /// <summary>
    /// Sets up a single record at index 0 without opening a level. The list is created if the
    /// manager has none yet, and the result can be null, so callers that read the object assert
    /// that it exists.
    /// </summary>
    private SceneObject? BuildOne(Obstacle record)
    {
        var manager = _game.Manager;
        manager.levelObjects ??= new List<SceneObject>();
        return manager.SetupObstacle(0, record, 0, 0.1f, 0);
    }

    /// <summary>Colliders and bodies the physics worlds hold anywhere near the board.</summary>
    private static (int Colliders3D, int Bodies3D, int Colliders2D) PhysicsCounts()
    {
        var colliders = Physics.OverlapBox(new Vector3(0, 0, 4), new Vector3(5000, 5000, 500), Quaternion.Identity);
        // Bodies are found through their colliders. Several colliders can share one body, hence
        // Distinct, and colliders without a body are left out.
        int bodies = colliders.Select(c => c.AttachedRigidbody).Where(b => b != null).Distinct().Count();
        return (colliders.Length, bodies, Physics2D.OverlapCircleAll(Vector2.Zero, 5000).Length);
    }
}
