using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>
/// Particles simulated without a window: while playing it emits <see cref="RateOverTime"/> per second and its
/// <see cref="Bursts"/>; <see cref="Emit"/> adds particles at once whether playing or not. Every frame (late
/// phase, frame time) each particle ages, falls with <see cref="GravityModifier"/> × 9.81 and moves; it dies
/// when its life runs out. Drawn as camera-facing quads of <see cref="Renderer.Material"/>, tinted by
/// <see cref="CurrentColor"/>. New systems are quiet: no play on enable, no rate, no bursts.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    public const float Gravity = 9.81f;

    private readonly List<Particle> _particles = [];
    private PlayState _state = PlayState.Stopped;
    private float _emitDebt;

    private enum PlayState { Stopped, Playing, Paused }

    /// <summary>Seconds of one emission cycle.</summary>
    [field: TemplateField] public float Duration { get; set; } = 5f;

    /// <summary>Start a new cycle when one ends; otherwise emission stops after <see cref="Duration"/>.</summary>
    [field: TemplateField] public bool Looping { get; set; }

    /// <summary>Start playing each time the component becomes active and enabled.</summary>
    [field: TemplateField] public bool PlayOnAwake { get; set; }

    [field: TemplateField] public float StartLifetime { get; set; } = 5f;

    [field: TemplateField] public float StartSpeed { get; set; } = 5f;

    [field: TemplateField] public float StartSize { get; set; } = 1f;

    [field: TemplateField] public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the downward pull of 9.81 units per second².</summary>
    [field: TemplateField] public float GravityModifier { get; set; }

    [field: TemplateField] public int MaxParticles { get; set; } = 1000;

    [field: TemplateField] public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Particles per second while playing.</summary>
    [field: TemplateField] public float RateOverTime { get; set; }

    [TemplateField] private List<ParticleBurst> _bursts = [];

    /// <summary>The bursts of each cycle; edit the list in place.</summary>
    public List<ParticleBurst> Bursts => _bursts;

    /// <summary>Multiplies each particle's start colour over its life (0 at birth, 1 at death); null keeps it.</summary>
    [field: TemplateField] public Gradient? ColorOverLifetime { get; set; }

    [field: TemplateField] public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    [field: TemplateField] public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    [field: TemplateField] public float ShapeAngle { get; set; } = 25f;

    /// <summary>The mesh of the <see cref="ParticleShape.Mesh"/> shape, in the system's local space.</summary>
    [field: TemplateField] public Mesh? ShapeMesh { get; set; }

    /// <summary>Scale applied to the shape (the mesh's vertices).</summary>
    [field: TemplateField] public Vector3 ShapeScale { get; set; } = Vector3.One;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a system that does not loop has emitted its cycle and its last particle died.</summary>
    public bool IsPlaying => _state == PlayState.Playing;

    public bool IsPaused => _state == PlayState.Paused;

    public bool IsStopped => _state == PlayState.Stopped;

    /// <summary>Playing and still inside its emission time.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting or holding live particles.</summary>
    public bool IsAlive => IsEmitting || _particles.Count > 0;

    public int ParticleCount => _particles.Count;

    /// <summary>The live particles, for the drawing backend.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Simulation space → world: the object's position and rotation in local space (its scale is not applied), identity in world space.</summary>
    public Matrix4x4 SimulationToWorld =>
        SimulationSpace == ParticleSimulationSpace.World
            ? Matrix4x4.Identity
            : Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Starts (or, when paused, resumes) emission; a stopped system starts a fresh cycle.</summary>
    public void Play()
    {
        if (_state == PlayState.Stopped)
        {
            PlaybackTime = 0f;
            _emitDebt = 0f;
        }
        _state = PlayState.Playing;
        IsEmitting = true;
    }

    /// <summary>Stops emission; live particles play out (see <see cref="IsAlive"/>) unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        _state = PlayState.Stopped;
        if (clear)
            _particles.Clear();
    }

    /// <summary>Freezes emission and every particle until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_state == PlayState.Playing)
            _state = PlayState.Paused;
    }

    public void Clear() => _particles.Clear();

    /// <summary>Adds <paramref name="count"/> particles now, from the shape, up to <see cref="MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
            _particles.Add(NewParticle());
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/> as far as it has room; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int count = Math.Min(buffer.Length, _particles.Count);
        _particles.CopyTo(0, buffer, 0, count);
        return count;
    }

    /// <summary>Replaces the live particles by the first <paramref name="count"/> of <paramref name="buffer"/>; those without life left are dropped.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        _particles.Clear();
        for (int i = 0; i < Math.Min(count, buffer.Length); i++)
        {
            if (buffer[i].RemainingLifetime > 0)
                _particles.Add(buffer[i]);
        }
    }

    /// <summary>A particle's colour now: its start colour times <see cref="ColorOverLifetime"/> at its age.</summary>
    public Color CurrentColor(in Particle particle) =>
        ColorOverLifetime is { } gradient ? particle.StartColor * gradient.Evaluate(particle.NormalizedAge) : particle.StartColor;

    /// <summary>Advances emission and particles by <paramref name="seconds"/>; the host does this every frame. Particles move also while stopped, not while paused.</summary>
    public void Simulate(float seconds)
    {
        if (_state == PlayState.Paused || seconds <= 0f)
            return;
        Age(seconds);
        if (IsEmitting)
            EmitOverTime(seconds);
        if (_state == PlayState.Playing && !IsEmitting && _particles.Count == 0)
            _state = PlayState.Stopped;
    }

    public override Bounds Bounds
    {
        get
        {
            if (_particles.Count == 0)
                return base.Bounds;
            Matrix4x4 toWorld = SimulationToWorld;
            var box = new Bounds(Vector3.Transform(_particles[0].Position, toWorld), Vector3.Zero);
            foreach (Particle p in _particles)
                box.Encapsulate(Vector3.Transform(p.Position, toWorld));
            return box;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake)
        {
            _state = PlayState.Stopped;
            Play();
        }
    }

    protected override void OnLateFrame() => Simulate(Time.FrameTime);
}
