using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>
/// A headless board for the obstacles' behaviours: the templates, the template cache and the level build's
/// set-up of the game core (no start-up, no database), with the level's three parents. Time runs in physics steps.
/// </summary>
public abstract class MechanicsFixture : HostFixture
{
    protected MechanicsFixture()
    {
        // The level's seeded stream starts where a level build starts it, whichever test ran before.
        VXRandom.SetSeed(1);
        GameTemplates.RegisterAll();
        new SceneObject("Prefabs").AddComponent<PrefabManager>();
        Game = new GameManager
        {
            obstaclesParent = new SceneObject("Obstacles"),
            ballsParent = new SceneObject("Balls"),
            basketsParent = new SceneObject("Baskets"),
            levelObjects = [],
            playerData = new PlayerData(),
            levelBounds = new Bounds(new Vector3(0, 5, 4), new Vector3(40, 50, 0)),
        };
        GameManager.instance = Game;
        BalloonScript.list.Clear();
        Haptics.Clear();
    }

    protected GameManager Game { get; }

    protected override Task OnDisposedAsync()
    {
        GameManager.instance = null;
        return Task.CompletedTask;
    }

    /// <summary>Builds a record through the level build's own set-up, as the n-th obstacle of the level.</summary>
    protected SceneObject Build(Obstacle record, int index = 0)
    {
        var built = Game.SetupObstacle(index, record, 0, 0.1f, 0);
        Assert.NotNull(built);
        return built!;
    }

    protected SceneObject Build(ObstacleType type, float x, float y, int index = 0, float length = 6, float rotation = 0) =>
        Build(new Obstacle { type = type, pos = new Vector2(x, y), length = length, rotation = rotation }, index);

    /// <summary>A wall of <paramref name="length"/> at (x, y), turned by <paramref name="rotation"/> degrees.</summary>
    protected SceneObject Wall(float x, float y, float length, float rotation = 0, int index = 90) =>
        Build(ObstacleType.Wall, x, y, index, length, rotation);

    /// <summary>A free ball of the level (the ball template, with its behaviour), at (x, y).</summary>
    protected BallScript Ball(float x, float y)
    {
        var ball = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("Balls/Ball")!, Game.ballsParent!.Transform);
        ball.Transform.Position = new Vector3(x, y, 4);
        var script = ball.GetComponent<BallScript>()!;
        script.rigidBody = ball.GetComponent<Rigidbody>();
        return script;
    }

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    protected void Steps(int steps) => Host.RunFrames(steps);

    protected static T Part<T>(SceneObject obj) where T : class => obj.GetComponent<T>() ?? obj.GetComponentInChildren<T>(true)!;

    /// <summary>Errors logged, but for the blast's message to an empty balls or baskets parent (a level always has both).</summary>
    protected static int Errors() =>
        Log.Lines.Count(line => line.Type is LogType.Error or LogType.Exception && !line.Text.EndsWith("has no receiver", StringComparison.Ordinal));

    /// <summary>
    /// The x part of a blast's push on a body <paramref name="dx"/> to the side of a bomb of scale <paramref name="s"/>,
    /// with <paramref name="dz"/> between them through the board (bombs sit at depth 2, the rest at 4).
    /// </summary>
    protected static float PushX(float dx, float dz, float s, float factor = 1)
    {
        float r = MathF.Sqrt(dx * dx + dz * dz);
        return dx / r * GameGlobals.bombForce * factor * s / MathF.Max(r, 6 * s);
    }
}
