using System.Numerics;

namespace Pelloro;

/// <summary>
/// The scoop of the ice-cream ball: it drops blobs when it starts, keeps or stops touching something, more often
/// the faster the ball rolls. It sits on the ball, so it also hears the ball's own collider meet trigger volumes
/// (goals, funnels, coins): only solid things count as touched, and never the blobs it dropped itself, which would
/// otherwise set off more blobs as they fall through the scoop.
/// </summary>
public class IceCreamScript : Behaviour, ITriggerHandler
{
    private static readonly int HiddenLayer = Layers.NameToLayer("hidden");

    private int _counter;
    private BallScript? _ball;
    private bool _bodyLookedUp;

    public IceCreamDropScript? dropPrefab;
    public Transform? rotateObject;
    public Rigidbody? thisRigidbody;
    public Renderer? thisRenderer;
    public float maxSpeed = 5;
    public int minInterval = 10;
    public int maxInterval = 60;
    public int emitEnter = 5;
    public int emitExit = 3;
    public int emitStay = 2;
    public bool dropWhenStill = true;
    public Color color = Color.White;

    protected override void OnStart()
    {
        if (thisRenderer?.SharedMaterial is { } material)
            color = material.Color;
        _ball = GetComponent<BallScript>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (Ignored(other))
            return;
        Emit(emitEnter);
        _counter = 0;
    }

    public void OnTriggerExit(Collider other)
    {
        if (Ignored(other))
            return;
        Emit(emitExit);
        _counter = 0;
    }

    public void OnTriggerStay(Collider other)
    {
        if (Ignored(other))
            return;
        _counter++;
        float speed = Body() is { } body ? body.Velocity.Length() : 0;
        float p = VXMath.ProgressInIntervall(speed, 0, maxSpeed);
        int interval = Interval(p);
        if (_counter < interval)
            return;
        if (interval < maxInterval || dropWhenStill)
            Emit(emitStay);
        _counter = 0;
    }

    /// <summary>Persist reports between blobs at speed progress <paramref name="p"/> (0 at rest, 1 at <see cref="maxSpeed"/>).</summary>
    public int Interval(float p) => (int)MathF.Round(VXLerp.EaseInOut(maxInterval, minInterval, p, 1), MidpointRounding.ToEven);

    public void Emit(int count)
    {
        if (count <= 0 || dropPrefab is null)
            return;
        var parent = GameManager.instance?.obstaclesParent?.Transform;
        for (int i = 0; i < count; i++)
        {
            var blob = SceneObject.Instantiate(dropPrefab, parent);
            // A blob falls from under the ball, often where the ball rests: a solid one would be wedged between the
            // two and lift the ball off its ground. It falls through instead and sticks where its flight meets a surface.
            blob.raycast = true;
            var offset = new Vector3(RandomSource.Range(-0.25f, 0.25f), 0, RandomSource.Range(-1f, 1f));
            blob.Transform.Position = Transform.Position + new Vector3(0, -1.5f, 0) + offset;
            if (blob.thisRenderer?.Material is { } material)
            {
                var c = color;
                c.a = material.Color.a;
                material.SetColor(Material.ColorProperty, c);
                material.SetColor(Material.EmissionColorProperty, c * 0.25f);
                material.SetTextureOffset(Material.MainTextureProperty, new Vector2(VXRandom.value, VXRandom.value));
            }
        }
    }

    // A ball taken out of play (moved to the hidden layer) touches nothing.
    private bool Ignored(Collider other) =>
        (_ball && (_ball!.inBasket || _ball.SceneObject.Layer == HiddenLayer)) || other.IsTrigger || other.SceneObject.Tag == "ball" || other.GetComponent<IceCreamDropScript>() is not null;

    private Rigidbody? Body()
    {
        if (!thisRigidbody && !_bodyLookedUp)
        {
            _bodyLookedUp = true;
            thisRigidbody = rotateObject?.Parent?.SceneObject.GetComponent<Rigidbody>();
        }
        return thisRigidbody;
    }
}
