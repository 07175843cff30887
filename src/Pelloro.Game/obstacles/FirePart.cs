/*
 * Wraps one part in flames. Init binds the part, shapes and starts the emitters and sets onFire;
 * each frame then copies the part's position and rotation. Stop ends the flames and FireDone plays
 * the ash, as separate calls.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>The flames over one burning mesh: emitters shaped by the mesh, following it, and the ash it leaves.</summary>
public class FirePart : Behaviour
{
    /// <summary>Flames a second over a part of one square unit; a larger part burns with more, up to twelve times.</summary>
    public const float FlamesPerSecond = 50;

    public ParticleSystem[] ps = [];
    public ParticleSystem? ashParty;
    public Transform? flamable;
    public MeshFilter? meshFilter;
    public Renderer? renderer;
    public bool onFire;

    public void Init(Transform trn)
    {
        flamable = trn;
        // Fetched before the loop because Shape reads meshFilter for the emitter's mesh and area.
        meshFilter = trn.GetComponent<MeshFilter>();
        renderer = trn.GetComponent<Renderer>();
        foreach (var emitter in ps)
        {
            Shape(emitter, trn);
            emitter.Play();
        }
        if (ashParty)
            Shape(ashParty!, trn);
        Transform.LocalScale = Vector3.One;
        Follow();
        onFire = true;
    }

    public void Stop()
    {
        onFire = false;
        foreach (var emitter in ps)
            if (emitter)
                emitter.Stop();
    }

    /// <summary>The ash burst when the object burns out.</summary>
    public void FireDone()
    {
        if (ashParty)
            ashParty!.Play();
    }

    public void Pause()
    {
        if (!onFire)
            return;
        foreach (var emitter in ps)
            if (emitter)
                emitter.Pause();
    }

    public void Resume()
    {
        // After Stop, onFire is false, so a late Resume cannot relight the part.
        if (!onFire)
            return;
        foreach (var emitter in ps)
            if (emitter)
                emitter.Play();
    }

    protected override void OnFrame()
    {
        // Also true while flamable is unset, so Init must run before the first frame or this
        // object destroys itself.
        if (flamable is null || flamable.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Follow();
    }

    private void Follow()
    {
        Transform.Position = flamable!.Position;
        Transform.Rotation = flamable.Rotation;
    }

    private void Shape(ParticleSystem emitter, Transform part)
    {
        if (meshFilter?.SharedMesh is { } mesh)
        {
            emitter.Shape = ParticleShape.Mesh;
            emitter.ShapeMesh = mesh;
        }
        var scale = part.LossyScale;
        emitter.ShapeScale = scale;
        var size = (meshFilter?.SharedMesh?.Bounds.Size ?? Vector3.One) * scale;
        // Only x and y count: a 2 by 3 part gives 6, so 300 flames a second; a 0.5 by 0.5 part is
        // raised to 1, so 50.
        float area = Math.Clamp(MathF.Abs(size.X * size.Y), 1, 12);
        emitter.RateOverTime = FlamesPerSecond * area;
        // Rate times lifetime is about how many flames live at once; the cap follows it, plus 10
        // spare.
        emitter.MaxParticles = (int)MathF.Ceiling(emitter.RateOverTime * emitter.StartLifetime) + 10;
    }
}
