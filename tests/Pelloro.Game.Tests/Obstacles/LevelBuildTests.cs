/*
 * Passes single obstacle records to GameManager.SetupObstacle and checks the objects it builds,
 * both as built and after the host has run some frames. The constructor registers the templates,
 * adds the PrefabManager that hands them out and then makes a bare GameManager with its own
 * obstaclesParent, under which the built objects go. No level is opened, so each test supplies the
 * index and record itself.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles;

/// <summary>Every record kind builds through the level build's own set-up from its season's template, and runs.</summary>
public sealed class LevelBuildTests : HostFixture
{
    private readonly GameManager _game;

    public LevelBuildTests()
    {
        // Every template, as the game registers them: a mini ball borrows its look from the ball templates.
        GameTemplates.RegisterAll();
        new SceneObject("Prefabs").AddComponent<PrefabManager>();
        // The level build's set-up alone: no start-up, no database.
        _game = new GameManager { obstaclesParent = new SceneObject("Obstacles"), levelObjects = [] };
    }

    /// <summary>
    /// The instance is static and would outlive the test, so it is cleared for the next one.
    /// </summary>
    protected override void OnHostStopping() => GameManager.instance = null;

    [Theory]
    [MemberData(nameof(ObstacleTemplateTests.EveryTemplate), MemberType = typeof(ObstacleTemplateTests))]
    public void RecordOfEveryKindBuildsAndRuns(Season season, ObstacleType kind)
    {
        _game.season = season;
        // One record carries an end point, a child type and a length together, so the same data
        // can serve kinds that read different fields.
        var record = new Obstacle { type = kind, pos = new Vector2(2, 3), endPos = new Vector2(2, -5), childType = ObstacleType.StoneBall, length = 4.5f };
        var built = _game.SetupObstacle(3, record, 0, 0.1f, 0);

        Assert.NotNull(built);
        Assert.Equal(kind + "_3", built!.Name);
        Assert.Same(_game.obstaclesParent!.Transform, built.Transform.Parent);
        var script = built.GetComponent<ObstacleScript>()!;
        Assert.Same(record, script.obstacle);
        Assert.Equal(3, script.index);
        // Faults in the components' own frames would only reach the log, so a few frames run
        // before it is searched.
        Host.RunFrames(3);
        Assert.False(built.IsDestroyed);
        Assert.DoesNotContain(Log.Lines, line => line.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void ATrapdoorSpansFromItsRecordPointAlongItsTurn()
    {
        var record = new Obstacle { type = ObstacleType.Trapdoor, pos = new Vector2(-4, 8), length = 12, rotation = 30 };
        var door = _game.SetupObstacle(0, record, 0, 0.1f, 0)!.GetComponent<TrapDoorScript>()!.door!;
        Host.RunFrames(30);
        // Local x = -0.5 is one end of the door. The record's point is that end and not the
        // middle: a door centred on (-4, 8) would have it near (-9.2, 5).
        var hingeEnd = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.Equal(-4f, hingeEnd.X, 2);
        Assert.Equal(8f, hingeEnd.Y, 2);
        Assert.Equal(30f, door.Transform.EulerAngles.Z, 1);
    }

    [Theory]
    [InlineData(ObstacleType.Wall, 0f)]
    [InlineData(ObstacleType.Shredder, 0f)]
    [InlineData(ObstacleType.Glass, 0f)]
    [InlineData(ObstacleType.FlowerPot, 0f)]
    [InlineData(ObstacleType.Helix, 0f)]
    public void ABallDroppedOnAFixedOrHingedKindIsHeld(ObstacleType kind, float dx)
    {
        var built = _game.SetupObstacle(0, new Obstacle { type = kind, pos = new Vector2(0, 0), length = 8 }, 0, 0.1f, 0)!;
        var ball = new SceneObject("Ball") { Layer = Layers.Ball };
        ball.Transform.Position = new Vector3(dx, 6, 4);
        var body = ball.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionZ;
        ball.AddComponent<SphereCollider>().Radius = 0.8f;
        Host.RunFrames(120);
        // Height alone would pass a ball still on its way down, so the speed is checked too after
        // 120 frames.
        float lowest = built.GetComponentsInChildren<Collider>().Min(c => c.Bounds.Min.Y);
        Assert.True(ball.Transform.Position.Y > lowest, $"the ball fell through the {kind} to {ball.Transform.Position}");
        Assert.True(body.Velocity.Length() < 1, $"the ball still moves on the {kind} at {body.Velocity}");
    }

    [Fact]
    public void WallsOfDifferentLengthsKeepTheirOwnTiling()
    {
        var first = _game.SetupObstacle(0, new Obstacle { type = ObstacleType.Wall, length = 8 }, 0, 0.1f, 0)!;
        var second = _game.SetupObstacle(1, new Obstacle { type = ObstacleType.Wall, length = 32 }, 0, 0.1f, 0)!;
        var template = PrefabManager.instance!.getPrefab(_game.season + "/Wall")!;
        // Tiling is length / 16: 8 gives 0.5 and 32 gives 2. The first wall is read after the
        // second is built, so a material shared between them would show 2 here.
        Assert.Equal(new Vector2(0.5f, 1), first.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale);
        Assert.Equal(new Vector2(2, 1), second.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale);
        Assert.NotEqual(new Vector2(2, 1), template.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale);
    }
}
