using System.Globalization;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A hole of water: when the level starts it fills its area with drops (seeded, so every build of the level puts
/// them in the same places) and pauses them while a hint is shown. The drops sit at the scene root and go with the hole.
/// </summary>
public class WaterHoleScript : Behaviour
{
    public ObstacleScript? obstacleScript;
    public float area;
    public bool paused;
    public List<WaterDropScript> drops = new();

    protected override void OnStart()
    {
        obstacleScript = GetComponent<ObstacleScript>();
        if (obstacleScript is null)
            return;
        var hole = obstacleScript.obstacle;
        int n = CutHoleDrops.AskedFor(hole, out area);
        if (n <= 0)
            return;
        if (n > CutHoleDrops.Most)
        {
            Log.Warning("water hole " + obstacleScript.index + " asks for " + n.ToString(CultureInfo.InvariantCulture) + " drops; it gets " + CutHoleDrops.Most);
            n = CutHoleDrops.Most;
        }
        var template = PrefabManager.instance?.getPrefab("WaterDrop");
        if (template is null)
        {
            Log.Warning("template \"WaterDrop\" missing: water hole stays dry");
            return;
        }
        float l = hole.length, r = hole.radius, h = hole.height;
        var right = Transform.Right;
        var up = Transform.Up;
        for (int i = 0; i < n; i++)
        {
            float u1 = VXRandom.Value(1), u2 = VXRandom.Value(1);
            float a = VXRandom.Range(-l, l), b = VXRandom.Range(-h, 0);
            var round = (right * VXMath.Cos(360 * u1) + up * VXMath.Sin(360 * u1)) * (u2 * r);
            var at = Transform.Position + right * 0.5f * a + up * 0.5f * b + round + new Vector3(0, 0, -2);
            if (SceneObject.Instantiate(template, at, Quaternion.Identity).GetComponent<WaterDropScript>() is { } drop)
                drops.Add(drop);
        }
    }

    protected override void OnPhysicsStep()
    {
        bool pause = GameManager.instance is { } game && (game.isShowingSolution || (game.isRecordingSolution && game.physicsPaused));
        if (pause == paused)
            return;
        paused = pause;
        foreach (var drop in drops)
        {
            if (!drop)
                continue;
            if (pause)
                drop.Pause();
            else
                drop.Resume();
        }
    }

    protected override void OnDisable()
    {
        foreach (var drop in drops)
            if (drop)
                SceneObject.Destroy(drop.SceneObject);
        drops.Clear();
    }
}
