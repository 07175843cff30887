/*
 * Dyes a set of renderers once at the end of a frame, taking the colour from a mini ball on the
 * parent object, else from the ball, else white.
 */
using System.Collections;

namespace Pelloro;

/// <summary>Colours a skin's hair like its ball, or like the mini ball that wears the skin.</summary>
public sealed class HairBallScript : Behaviour
{
    public BallScript? ball;
    public Renderer[] renderers = [];

    public MiniBallScript? miniBall;
    public Color color;

    protected override void OnStart() => StartRoutine(nameof(Dye));

    private IEnumerator Dye()
    {
        // The wait gives the ball or mini ball time to receive its own colour, which is read just
        // below.
        yield return Wait.EndOfFrame;
        miniBall = Transform.Parent?.SceneObject.GetComponent<MiniBallScript>();
        color = miniBall is not null ? miniBall.color : ball?.color ?? Color.White;
        foreach (var renderer in renderers)
        {
            if (renderer is null || renderer.Material is not { } material)
                continue;
            material.SetColor(Material.ColorProperty, color);
            material.SetColor(Material.EmissionColorProperty, color * 0.25f);
        }
    }
}
