using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// One debris piece: it flies as a body of the 2D world, bounces off what lies ahead of it by looking ahead,
/// clicks against surfaces, and shrinks to nothing over its life (sooner after every bounce).
/// </summary>
public class SplitterPart : Behaviour, IContactHandler2D
{
    /// <summary>Speed a simulated bounce keeps.</summary>
    public const float bounciness = 0.3f;

    public float srcSize;
    public float size;
    public float lifeTime;
    public float duration;
    public Renderer? rendr;
    public Transform? model;
    public Rigidbody2D? rbody;
    public AudioSource? audioSource;
    public AudioClip[] sandClips = [];
    public AudioClip[] woodClips = [];
    public AudioClip[] wallClips = [];
    public AudioClip[] audioClips = [];
    public Material? iceMaterial;
    public RaycastHit2D hit;

    /// <summary>Template: surfaces the piece bounces off by looking ahead.</summary>
    public int simulatedHitLayers = Layers.Mask("obstacle", "soil", "hinge");

    public void Init(float startSize, float lifeTime)
    {
        if (iceMaterial is not null && rendr)
            rendr!.SharedMaterial = iceMaterial;
        srcSize = size = startSize;
        this.lifeTime = lifeTime;
        duration = lifeTime;
        StartRoutine(nameof(Shrink));
    }

    public IEnumerator Shrink()
    {
        duration = lifeTime;
        float t = 0;
        while (t < duration)
        {
            size = VXLerp.EaseInCubic(srcSize, 0.00001f, t, duration);
            if (model)
                model!.LocalScale = new Vector3(size);
            yield return Wait.EndOfFrame;
            t = MathF.Min(duration, t + Time.UnscaledFrameTime);
        }
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnFrame()
    {
        if (!rbody)
            return;
        var v = rbody!.Velocity;
        // A piece at rest has nothing to look ahead along.
        if (v.LengthSquared() == 0 || size <= 0)
            return;
        var p = Transform.Position;
        hit = Physics2D.Raycast(new Vector2(p.X, p.Y), Vector2.Normalize(v), size * 2, simulatedHitLayers);
        if (!hit)
            return;
        rbody.Velocity = Vector2.Reflect(v, hit.Normal) * bounciness;
        duration *= 0.9f;
    }

    public void OnContactEnter2D(Contact2D contact)
    {
        float v = contact.RelativeVelocity.Length();
        if (v < 8 || !SceneObject.ActiveInHierarchy || !SettingsView.SoundAllowed || !audioSource)
            return;
        var set = ClipChoice.ForSurface(contact.Collider.Tag, sandClips, woodClips, wallClips);
        ClipChoice.PlayHit(audioSource!, set, ref audioClips, v * 0.02f * srcSize);
    }
}
