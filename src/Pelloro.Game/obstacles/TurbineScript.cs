using System.Numerics;

namespace Pelloro;

/// <summary>
/// A fan that blows a stream of air particles along its up direction, one every second physics step, each in a
/// lane across the fan's width. The particles are its children, so they pause and go with it.
/// </summary>
public class TurbineScript : Behaviour
{
    /// <summary>The speed an air particle leaves the fan at.</summary>
    public const float BlowSpeed = 35f;

    /// <summary>Template: the spinning blades.</summary>
    public Transform? fan;

    public int counter;

    // Particles come and go two a step: those that die wait here for the next ones to be blown.
    private SceneObjectPool? _particles;

    protected override void OnPhysicsStep()
    {
        if (GameManager.instance is { isShowingSolution: true })
            return;
        if (counter++ % 2 == 1)
            SpawnAirParticle();
    }

    protected override void OnFrame()
    {
        if (GameManager.instance is { isShowingSolution: true } || !fan)
            return;
        fan!.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, -600 * Time.FrameTime * GameMath.Deg2Rad);
    }

    public void SpawnAirParticle()
    {
        if (_particles is null)
        {
            if (PrefabManager.instance?.getPrefab("AirParticle") is not { } template)
                return;
            _particles = new SceneObjectPool(template);
        }
        var particle = _particles.Take(Transform);
        particle.Name = "Air Particle";
        float lane = VXRandom.Range(-1f, 1f);
        particle.Transform.Position = Transform.Position + Transform.Right * (2 * lane);
        var up = Transform.Up * BlowSpeed;
        particle.GetComponent<AirParticleScript>()?.Setup(new Vector2(up.X, up.Y), lane, _particles);
    }
}
