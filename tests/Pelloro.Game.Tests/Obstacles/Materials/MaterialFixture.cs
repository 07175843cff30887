using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Materials;

/// <summary>
/// A headless host with every template registered and a quiet game core (no level road): level objects are made
/// from their templates and set up as the level build would, then stepped one physics step per frame.
/// </summary>
public abstract class MaterialFixture : HostFixture
{
    protected MaterialFixture()
    {
        GameTemplates.RegisterAll();
        new SceneObject("Prefabs").AddComponent<PrefabManager>();
        Game = new GameManager
        {
            obstaclesParent = new SceneObject("Obstacles"),
            ballsParent = new SceneObject("Balls"),
            basketsParent = new SceneObject("Baskets"),
            levelObjects = [],
            levelBounds = new Bounds(new Vector3(0, 0, 4), new Vector3(40, 40, 0)),
        };
        GameManager.instance = Game;
    }

    protected GameManager Game { get; }

    protected override Task OnDisposedAsync()
    {
        GameManager.instance = null;
        return Task.CompletedTask;
    }

    /// <summary>An obstacle from its template, placed, set up with its record and started.</summary>
    protected SceneObject Make(ObstacleType kind, Vector3 position, Season season = Season.Obstacles, Obstacle? record = null, int index = 0)
    {
        var obj = SceneObject.Instantiate(PrefabManager.instance!.getPrefab(ObstacleTemplates.PathOf(season, kind))!, Game.obstaclesParent!.Transform);
        obj.Transform.Position = position;
        record ??= new Obstacle { type = kind, pos = new Vector2(position.X, position.Y) };
        obj.GetComponent<ObstacleScript>()?.Setup(record, index);
        return obj;
    }

    /// <summary>A plain flammable object (a sphere on a body, its own part) outside any template, started.</summary>
    protected FlamableScript Flammable(string name, MaterialTable.Fire fire, Vector3 position = default, bool body = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(name: name) { Color = new Color(0.8f, 0.6f, 0.4f) };
        obj.AddComponent<SphereCollider>();
        if (body)
            obj.AddComponent<Rigidbody>().UseGravity = false;
        var flamable = MaterialTable.Dress(obj, fire);
        Host.Step();
        return flamable;
    }

    protected void Steps(int n) => Host.RunFrames(n);

    /// <summary>Steps until <paramref name="done"/> holds; the number of steps it took, or -1 after <paramref name="limit"/>.</summary>
    protected int StepsUntil(Func<bool> done, int limit = 1000)
    {
        for (int i = 0; i <= limit; i++)
        {
            if (done())
                return i;
            Host.Step();
        }
        return -1;
    }
}
