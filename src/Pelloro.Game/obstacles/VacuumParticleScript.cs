using System.Numerics;

namespace Pelloro;

/// <summary>
/// A drifting particle with a trail: it moves a fixed step per physics step along its heading, lives at most 3 s
/// (1 s when its step is short) and dies at its first contact. A pause does not stop it.
/// </summary>
public class VacuumParticleScript : Behaviour, IContactHandler2D
{
    public float speed;
    public Vector2 vel;
    public float elapsedTime;
    public float pauseTime;
    public float trailTime = 0.2f;
    public Vector3 lastPos;
    public float damp;
    public float lookAhead;
    public Vector2 srcVel;
    public int counter;
    public int layer = Layers.Mask("obstacle");
    public TrailRenderer? trail;
    public float lane;
    public float laneForceFactor = 0.3f;
    public float drag = 0.992f;
    public float maxSpread = 5;
    public float speedFactor = 1;
    public bool solution;
    public bool paused;

    protected override void OnStart()
    {
        damp = VXRandom.value * 0.2f + 0.2f;
        lookAhead = VXRandom.value * 0.05f + 0.3f;
    }

    public void Setup(Vector2 speedVector, float lane)
    {
        speed = 2;
        this.lane = lane;
        elapsedTime = 0;
        srcVel = vel = speedVector * 0.3f;
    }

    protected override void OnPhysicsStep()
    {
        Transform.EulerAngles = new Vector3(0, 0, VXMath.GetAngle(vel.X, vel.Y, false));
        counter++;
        speed = vel.Length() * drag;
        srcVel *= drag;
        speedFactor *= drag;
        elapsedTime += Time.FixedStep;
        if ((elapsedTime > 1 && vel.Length() < 12) || elapsedTime > 3)
            SceneObject.Destroy(SceneObject);
        Transform.Position += new Vector3(vel.X, vel.Y, 0);
    }

    public void OnContactEnter2D(Contact2D contact) => SceneObject.Destroy(SceneObject);

    public void SetTrailTime()
    {
        if (trail)
            trail!.Time = trailTime;
    }

    public void Pause() => paused = true;

    public void Resume() => paused = false;
}
