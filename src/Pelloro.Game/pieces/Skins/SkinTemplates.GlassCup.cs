using System.Numerics;

namespace Pelloro;

// The fire ball's basket: the plain cup as a clear glass, half full of a liquid in the ball's colour that the ball
// splashes down into, with a rim in that colour.
public static partial class SkinTemplates
{
    /// <summary>How full the glass stands: a resting ball lies half in the liquid.</summary>
    public const float GlassCupFill = 0.6f;

    /// <summary>The liquid's size factor: empty it lies on the cup's floor, full it reaches just under the rim.</summary>
    private const float LiquidScale = 0.585f;

    private const float LiquidHeight = 1.017f;

    private static void RegisterGlassCup() =>
        Templates.Register(BasketPrefix + Skin.FireBall + "Basket", root =>
        {
            var basket = CopyPlainBasket<FireBallGlassScript>(root);
            if (basket is null)
            {
                Log.Error("\"" + BasketPrefix + Skin.FireBall + "Basket\" has no plain basket to copy");
                return;
            }
            BuildGlassCup(root, basket);
        });

    private static void BuildGlassCup(SceneObject root, FireBallGlassScript basket)
    {
        // The glass is drawn after the liquid, over it: it must not hide the liquid behind its front wall.
        if (basket.basketModelObject?.GetComponent<MeshRenderer>() is { } cup)
            cup.SharedMaterial = new Material("Standard", "Glass cup") { Color = new Color(0.82f, 0.93f, 1f, 0.28f), RenderQueue = GlassFillScript.FrontQueue + 1 };

        // The cup's rim, as the plain cup's model draws it (radius 2.6 at 1.1 above the basket's centre).
        var rim = Child(root.Transform, "Rim");
        rim.LocalPosition = new Vector3(0, 1.1f, 0);
        rim.LocalScale = Vector3.One * 2.6f;
        var rimMaterial = new Material("Standard", "Glass cup rim") { Color = Color.White };
        rimMaterial.EnableKeyword(Material.EmissionKeyword);
        basket.thisRenderer = Draw(rim, SkinMeshes.Ring, rimMaterial);

        var liquid = Child(root.Transform, "Liquid");
        liquid.LocalPosition = new Vector3(0, LiquidHeight, 0);
        liquid.LocalScale = Vector3.One * LiquidScale;
        var water = new Material("Standard", "Glass cup liquid") { Color = new Color(1, 1, 1, 0.6f) };
        // The faces follow the cup's inside from its floor up to where the liquid stands (in the liquid's units).
        var face = SkinMeshes.Trapezoid(3f / LiquidScale, 4.2f / LiquidScale);
        var front = Draw(Child(liquid, "Front"), face, new Material(water));
        front.Transform.LocalPosition = new Vector3(0, GlassFillScript.EmptyLevel, -2.1f);
        var back = Draw(Child(liquid, "Back"), face, new Material(water));
        back.Transform.LocalPosition = new Vector3(0, GlassFillScript.EmptyLevel, 2.1f);
        var surface = Draw(Child(liquid, "Surface"), SkinMeshes.Slab(new Vector3(1.75f, 0.03f, 7f)), new Material(water));
        surface.Transform.LocalPosition = new Vector3(0, GlassFillScript.EmptyLevel, 0);

        var fill = liquid.SceneObject.AddComponent<GlassFillScript>();
        fill.rendererFront = front;
        fill.rendererBack = back;
        fill.surfaceRenderer = surface;
        fill.fill = fill.showFill = GlassCupFill;

        var glassObject = Child(root.Transform, "Glass");
        var glass = glassObject.SceneObject.AddComponent<GlassScript>();
        glass.fill = fill;
        glass.party = Splash(glassObject);
        glass.splashAudioSorce = glassObject.SceneObject.AddComponent<AudioSource>();
        glass.audioClips = MaterialSounds.Splashes;
        fill.fillContainer = glass;
        basket.fill = fill;
        basket.glass = glass;
        // The cup's solid parts hand their hits to the glass, which sloshes its liquid.
        foreach (var part in root.GetComponentsInChildren<BasketPart>(true))
            part.SceneObject.AddComponent<GlassWall>().glass = glass;
    }

    /// <summary>Drops thrown up out of the liquid, falling back.</summary>
    private static ParticleSystem Splash(Transform at)
    {
        var splash = Child(at, "Splash");
        splash.LocalPosition = new Vector3(0, -0.3f, -1);
        return ObstacleTemplates.SplashDrops(splash.SceneObject, new Color(0.85f, 0.93f, 1f, 0.9f));
    }
}
