using System.Numerics;

namespace Pelloro;

/// <summary>
/// A burst of splinters where a cut hit. Bursts along one cut go off one after another from where the finger
/// touched down, spray away from the cut and from their own centre, and go five seconds later.
/// </summary>
public class SplinterParty : Behaviour
{
    /// <summary>Template: the splinters.</summary>
    public ParticleSystem? party;

    /// <summary>Template: spray towards the cut instead of away from it.</summary>
    public bool reverse;

    public float spread = 10;
    public float speed = 1;
    public int particles = 4;
    public AudioSource? audioSource;
    public AudioClip[] audioClips = [];

    public int particleCount;
    public Vector3 startPos;

    /// <summary>A burst at a point on the cut line.</summary>
    public void Init(Vector3 pos)
    {
        Transform.Position = pos;
        particleCount = RandomSource.Range(particles, 2 * particles);
        ScheduleParty();
    }

    /// <summary>A burst in the shape of <paramref name="go"/>'s mesh, in <paramref name="color"/>, more of it the larger the radius.</summary>
    public void Init(SceneObject go, float radius, Color color)
    {
        if (party)
            party!.StartColor = color;
        Shape(go);
        particleCount = particles + (int)MathF.Ceiling(particles * radius * 2);
        ScheduleParty();
    }

    /// <summary>A burst in the shape of <paramref name="go"/>'s mesh, more of it the heavier its body.</summary>
    public void Init(SceneObject go)
    {
        Shape(go);
        float mass = go.GetComponentInParent<Rigidbody>()?.Mass ?? 0;
        particleCount = particles + (int)MathF.Ceiling(mass * particles * 2);
        ScheduleParty();
    }

    /// <summary>Emits and sprays the splinters; called by name once the cut's sweep reaches the burst.</summary>
    public void Party()
    {
        if (party)
        {
            party!.Emit(particleCount);
            var live = new Particle[party.ParticleCount];
            int count = party.GetParticles(live);
            var centre = Transform.Position;
            for (int i = 0; i < count; i++)
            {
                var p = live[i].Position;
                var v = (GameMath.Normalized(p - startPos) * 20 + GameMath.Normalized(p - centre) * spread) * speed * RandomSource.Range(1f, 2f);
                live[i].Velocity = reverse ? -v : v;
            }
            party.SetParticles(live, count);
        }
        SceneObject.Destroy(SceneObject, 5);
        PlaySound();
    }

    private void Shape(SceneObject go)
    {
        Transform.Rotation = go.Transform.Rotation;
        Transform.Position = go.Transform.Position;
        if (!party || go.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh)
            return;
        party!.Shape = ParticleShape.Mesh;
        party.ShapeMesh = mesh;
        party.ShapeScale = go.Transform.LossyScale;
    }

    private void ScheduleParty()
    {
        if (GameManager.instance?.cutTool?.startTRN is { } start)
            startPos = start.Position;
        Schedule(nameof(Party), (Transform.Position - startPos).Length() * 0.005f);
    }

    private void PlaySound()
    {
        if (!audioSource || audioClips.Length == 0 || !SettingsView.SoundAllowed)
            return;
        var clip = ClipChoice.Draw(audioClips, audioSource!.Clip);
        audioSource!.Clip = clip;
        audioSource.Play();
    }
}
