using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The flash of a blast (a bomb's or an exploding ball's): it swells and fades over a quarter of a second in
/// front of the board where the blast went off, sized by the blast, and is gone 3 s after it was shown at the latest.
/// </summary>
public class Explosion : Behaviour
{
    public const float Lifetime = 3;
    private const float GrowTime = 0.25f;

    /// <summary>Template: the flash's drawn parts; their colour's alpha fades.</summary>
    public Renderer[] images = [];

    public float size = 1;

    public void Show(float size)
    {
        this.size = size;
        Transform.LocalScale = Vector3.One * size;
        SceneObject.Destroy(SceneObject, Lifetime);
        StartRoutine(nameof(Grow));
    }

    public IEnumerator Grow()
    {
        float t = 0;
        var colors = new Color[images.Length];
        for (int i = 0; i < images.Length; i++)
            colors[i] = images[i].Material?.Color ?? Color.White;
        while (true)
        {
            Transform.LocalScale = Vector3.One * (size * VXLerp.EaseOutCubic(1, 1.5f, t, GrowTime));
            float alpha = VXLerp.EaseInCubic(1, 0, t, GrowTime);
            for (int i = 0; i < images.Length; i++)
                if (images[i].Material is { } material)
                    material.Color = colors[i] with { a = colors[i].a * alpha };
            yield return Wait.EndOfFrame;
            if (t >= GrowTime)
                break;
            t = MathF.Min(GrowTime, t + Time.FrameTime);
        }
        SceneObject.Destroy(SceneObject);
    }
}
