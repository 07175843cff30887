using System.Numerics;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// A burning box in front of a dark sky, as the game's fire burns it, and beside it one still flame particle, large
/// and in the middle of its life's first colour, whose outline the fire screenshot test reads pixel by pixel.
/// </summary>
public static class FireBoard
{
    public const string SceneName = "Fire board";

    public static readonly Color Sky = new(0.1f, 0.12f, 0.25f);
    public static readonly Vector3 CameraPosition = new(0, 0, -68);
    public static readonly Vector3 BoxPlace = new(-5, -6, 4);
    public static readonly Vector3 FlamePlace = new(5, 6, 4);

    /// <summary>The still flame's size in board units.</summary>
    public const float FlameSize = 8;

    /// <summary>The board's camera alone, so the test can work out where it puts the flame.</summary>
    public static Camera BuildCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = CameraPosition;
        camera.FieldOfView = 30;
        camera.FarClipPlane = 2000;
        camera.BackgroundColor = Sky;
        return camera;
    }

    public static void Build()
    {
        GameTemplates.RegisterAll();
        BuildCamera();
        new SceneObject("Directional Light").AddComponent<Light>().Transform.Rotation = GameMath.FromEuler(new Vector3(35, -25, 0));

        var box = new SceneObject("Wood box");
        box.Transform.Position = BoxPlace;
        box.Transform.LocalScale = new Vector3(4, 4, 2);
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Box;
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(name: "wood") { Color = new Color(0.6f, 0.4f, 0.2f) };
        SceneObject.Instantiate(Templates.Load("FirePart")!).GetComponent<FirePart>()!.Init(box.Transform);

        // The still flame burns on an empty place, and its emitter then gives one particle that neither moves nor ages visibly.
        var anchor = new SceneObject("Flame place");
        anchor.Transform.Position = FlamePlace;
        var still = SceneObject.Instantiate(Templates.Load("FirePart")!).GetComponent<FirePart>()!;
        still.Init(anchor.Transform);
        var flame = still.ps[0];
        flame.Stop(clear: true);
        flame.Shape = ParticleShape.Sphere;
        flame.ShapeRadius = 0;
        flame.Looping = false;
        flame.RateOverTime = 0;
        flame.Bursts.Add(new ParticleBurst(0, 1));
        flame.StartSpeed = 0;
        flame.GravityModifier = 0;
        flame.StartLifetime = 1000;
        flame.StartSize = FlameSize;
        flame.Play();
    }
}
