using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The liquid in a glass: front and back faces with a scrolling wave, a top surface that rises with the level,
/// a slosh when the glass is hit, and a damped spring that keeps it level when the glass tilts.
/// </summary>
public class GlassFillScript : FillScript
{
    /// <summary>The front, surface and back draw after the glass's other see-through parts, back to front.</summary>
    public const int BackQueue = 3001, SurfaceQueue = 3002, FrontQueue = 3003;

    /// <summary>Where the surface stands, in the liquid's own units, when empty and when full.</summary>
    public const float EmptyLevel = -5.4f, FullLevel = -0.2f;

    private const float RiseTime = 0.25f;
    private const float SloshTime = 0.5f;

    public Renderer? rendererFront;
    public Renderer? rendererBack;
    public Renderer? surfaceRenderer;
    public float x;
    public float y;
    public float scaleX = 2;
    public float scaleY = 1000;
    public float angle;
    public float side = 1;
    public float wave;
    public float factor1;
    public float turn;

    protected override void OnStart()
    {
        scaleX = 2;
        UpdateColor(color);
    }

    public override void UpdateColor(Color c)
    {
        color = c;
        var k = new Color(c.r, c.g, c.b, 0.6f);
        foreach (var face in (ReadOnlySpan<Renderer?>)[rendererFront, rendererBack])
        {
            if (face?.Material is not { } material)
                continue;
            material.SetColor(Material.ColorProperty, k);
            material.EnableKeyword(Material.EmissionKeyword);
            material.SetColor(Material.EmissionColorProperty, k * 0.25f);
        }
        if (rendererBack?.Material is { } back)
            back.RenderQueue = BackQueue;
        if (surfaceRenderer?.Material is { } surface)
        {
            surface.RenderQueue = SurfaceQueue;
            surface.SetColor(Material.ColorProperty, k);
        }
        if (rendererFront?.Material is { } front)
            front.RenderQueue = FrontQueue;
    }

    public override void Skvalp()
    {
        StopRoutine(nameof(Skvalp_CR));
        StartRoutine(nameof(Skvalp_CR), 1f);
    }

    public override void Bounce(Vector3 dir)
    {
        side = turn < 0 ? -1 : 1;
        StopRoutine(nameof(Skvalp_CR));
        StartRoutine(nameof(Skvalp_CR), dir.Length() / 50);
    }

    public IEnumerator Skvalp_CR(float startWave)
    {
        float start = Math.Clamp(startWave, 0, 1) * 0.5f;
        for (var ease = new Tween(SloshTime); ease.Next(out float t);)
        {
            wave = VXLerp.EaseInOutCubic(start, 0.25f, t, SloshTime);
            yield return null;
        }
        wave = 0;
    }

    /// <summary>
    /// The glass's rise: the shown level eases over a quarter second from where it stands to what the glass has
    /// taken, and ends exactly there. It drives the shown level only, so balls that come faster than the rise
    /// all count, and a full glass stays full and does not show the goal effect again.
    /// </summary>
    public new IEnumerator Fill_CR(float endFill)
    {
        float start = showFill;
        for (var ease = new Tween(RiseTime); ease.Next(out float t);)
        {
            showFill = VXLerp.EaseInOutCubic(start, endFill, t, RiseTime);
            yield return null;
        }
        showFill = endFill;
        wave = 0;
    }

    protected override void OnFrame()
    {
        x += side * Time.FrameTime * 2;
        UpdateSkvalp();
        turn -= Transform.Right.Y;
        angle += turn;
        Transform.Rotation = GameMath.FromEuler(new Vector3(0, 0, angle));
        turn += turn * -0.1f * Time.FrameTime * 30;
    }

    public void UpdateSkvalp()
    {
        scaleY = VXLerp.EaseOutExpo(1000, 5, wave, 1);
        factor1 = VXLerp.LinearTween(-0.5f, -1, showFill * 0.5f, 1);
        y = factor1 * scaleY;
        foreach (var face in (ReadOnlySpan<Renderer?>)[rendererFront, rendererBack])
        {
            if (face?.SharedMaterial is not { } material)
                continue;
            material.SetTextureOffset(Material.MainTextureProperty, new Vector2(x, y));
            material.SetTextureScale(Material.MainTextureProperty, new Vector2(scaleX, scaleY));
        }
        float level = VXLerp.LinearTween(EmptyLevel, FullLevel, showFill, 1);
        bool shown = showFill > 0;
        if (surfaceRenderer)
        {
            var surface = surfaceRenderer!.Transform;
            surface.LocalPosition = new Vector3(0, level, 0);
            float s = VXLerp.LinearTween(3.5f, 4.5f, showFill, 1);
            surface.LocalScale = new Vector3(s, s, 1);
            surfaceRenderer.Enabled = shown;
        }
        foreach (var face in (ReadOnlySpan<Renderer?>)[rendererFront, rendererBack])
        {
            if (!face)
                continue;
            face!.SceneObject.SetActive(shown);
            // The faces reach from the glass's floor up to the surface, so the level shows without a clamped wave picture.
            var t = face.Transform;
            t.LocalPosition = new Vector3(t.LocalPosition.X, (EmptyLevel + level) / 2, t.LocalPosition.Z);
            t.LocalScale = new Vector3(t.LocalScale.X, MathF.Max(0.001f, level - EmptyLevel), t.LocalScale.Z);
        }
    }
}
