using System.Numerics;

namespace Pelloro;

/// <summary>
/// A conveyor belt: two end wheels, a band, and a row of small rollers whose 2D bodies turn by the record's
/// offset (degrees per physics step), carrying along what lies on them.
/// </summary>
public class BeltScript : ObstacleScript
{
    public Transform? wheel1;
    public Transform? wheel2;
    public Transform? belt;
    public Transform? beltHalf1;
    public Transform? beltHalf2;
    public Transform? wheelPrefab;
    public List<Transform> wheels = new();
    public List<Rigidbody2D> bodies = new();
    public float speed;
    public float angle;

    protected override void OnStart() => SetScale();

    /// <summary>The belt is sized from its record, never by the editor's scale knob.</summary>
    public override void UpdateScale(Vector3 newScale)
    {
    }

    public void SetScale()
    {
        float length = obstacle.length, h = obstacle.height / 2;
        speed = obstacle.offset;
        Set(wheel1, new Vector3(-length / 2, 0, -4), new Vector3(h, h, 1));
        Set(beltHalf1, new Vector3(-length / 2, 0, 0), new Vector3(h, h, 9));
        Set(wheel2, new Vector3(length / 2, 0, -3.5f), new Vector3(h, h, 1));
        Set(beltHalf2, new Vector3(length / 2, 0, 0), new Vector3(h, h, 9));
        if (belt)
            belt!.LocalScale = new Vector3(length, h, 9);
        wheels = new List<Transform>();
        if (!wheelPrefab || h <= 0)
            return;
        int n = (int)MathF.Ceiling(length * 5 / h);
        for (int i = 0; i < n; i++)
        {
            var roller = SceneObject.Instantiate(wheelPrefab!.SceneObject, Transform).Transform;
            roller.LocalPosition = new Vector3(-length / 2 + i * length / n, 0, 0);
            roller.LocalScale = new Vector3(h / 2, h / 2, 0.5f);
            wheels.Add(roller);
            if (roller.SceneObject.GetComponent<Rigidbody2D>() is { } body)
                bodies.Add(body);
        }
    }

    protected override void OnPhysicsStep()
    {
        angle += speed;
        var turn = new Vector3(0, 0, angle);
        if (wheel1)
            wheel1!.LocalEulerAngles = turn;
        if (wheel2)
            wheel2!.LocalEulerAngles = turn;
        foreach (var body in bodies)
            if (body)
                body.MoveRotation(angle);
    }

    private static void Set(Transform? part, Vector3 position, Vector3 scale)
    {
        if (!part)
            return;
        part!.LocalPosition = position;
        part.LocalScale = scale;
    }
}
