using System.Numerics;

namespace Pelloro;

/// <summary>
/// The game's scene: the camera rig, the light and backdrop, the three level parents, the game manager with its
/// helpers, the views and the level editor's resting objects. The level itself is built by the game manager.
/// </summary>
public static class MainScene
{
    public const string SceneName = "Main";

    /// <summary>The rig's home: with the camera 56 above it, the view is centred on (0, 5) of the board.</summary>
    public static readonly Vector3 RigPosition = new(0, -51, 4);

    public const float FieldOfView = 30;

    private const float BackdropDistance = 190;

    /// <summary>Solver rounds per 3D physics step: with much fewer, a ball or box on a rope or chain bobs and swings.</summary>
    public const int SolverIterations = 48;

    /// <summary>Builds the scene in the current host; with <paramref name="levelId"/> above 0 that level opens as a deep link does.</summary>
    public static void Build(int levelId = 0)
    {
        GameTemplates.RegisterAll();
        SetUpPhysics();
        var camera = BuildCameraRig(out var rig);
        var light = new SceneObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = GameMath.FromEuler(new Vector3(35, -25, 0));
        light.Intensity = 1.1f;

        // The backdrop hangs at a fixed distance in front of the camera and just fills its view, so the whole
        // picture shows whatever the level's zoom and scroll.
        var background = new SceneObject("Background");
        background.Transform.SetParent(camera.Transform, false);
        float backdropHeight = 2 * BackdropDistance * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180) * 1.02f;
        background.Transform.LocalPosition = new Vector3(0, 0, BackdropDistance);
        background.Transform.LocalScale = new Vector3(backdropHeight * 9 / 16 * 1.25f, backdropHeight, 1);
        background.AddComponent<MeshFilter>().SharedMesh = Primitives.Box;
        var bgRenderer = background.AddComponent<MeshRenderer>();
        BuildGradient(camera).picture = bgRenderer;

        var level = new SceneObject("GameLevel");
        foreach (var name in new[] { "Obstacles", "Balls", "Baskets" })
            new SceneObject(name).Transform.SetParent(level.Transform, false);

        var lost = new SceneObject("GameOverTrigger");
        lost.Transform.Position = new Vector3(0, -100000, 4);
        var lostVolume = lost.AddComponent<BoxCollider>();
        lostVolume.Size = new Vector3(1000, 4, 40);
        lostVolume.IsTrigger = true;
        lost.AddComponent<GameOverTrigger>();

        new SceneObject("PrefabManager").AddComponent<PrefabManager>();
        var editor = new SceneObject("LevelEditor");
        var levelEditor = editor.AddComponent<LevelEditor>();
        levelEditor.handles = new SceneObject("Handles");
        levelEditor.handles.Transform.SetParent(editor.Transform, false);
        editor.AddComponent<LevelEditorMenu>();
        new SceneObject("AdminSettings").AddComponent<AdminSettingsView>();

        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(-1000, 0, 0);

        var game = new SceneObject("GameManager");
        var manager = game.AddComponent<GameManager>();
        manager.gameOverTrigger = lost;
        manager.bgRenderer = bgRenderer;
        manager.wallMaterial = GameTemplates.WallMaterial;
        manager.marker = marker;
        HintTemplates.AddTo(manager);
        manager.errorSource = game.AddComponent<AudioSource>();
        manager.musicSource = ThemeLooks.BuildMusicSource();

        ViewsCanvas.Build(camera, rig, manager);
        new SceneObject("BackKey").AddComponent<BackKey>();
        new SceneObject("LevelStarter").AddComponent<LevelStarter>().levelId = levelId;
    }

    // The end bones of a rope or chain sit on "hidden" inside what they are fastened to; touching it, they
    // would push the load off its own rope. Queries (the cut's) still see the layer.
    private static void SetUpPhysics()
    {
        Physics.SolverIterations = SolverIterations;
        int hidden = Layers.NameToLayer("hidden");
        for (int layer = 0; layer < 32; layer++)
        {
            Physics.IgnoreLayerCollision(hidden, layer);
            Physics2D.IgnoreLayerCollision(hidden, layer);
        }
    }

    /// <summary>The theme's gradient behind the picture, filling whatever the camera sees beside it.</summary>
    private static GradientSprite BuildGradient(Camera camera)
    {
        var gradient = new SceneObject("Gradient");
        gradient.Transform.SetParent(camera.Transform, false);
        gradient.AddComponent<MeshFilter>().SharedMesh = Primitives.Box;
        // Drawn first and unlit: everything else lies in front of it.
        gradient.AddComponent<MeshRenderer>().SharedMaterial = new Material(name: "Gradient") { Color = Color.White, RenderQueue = 1000 };
        return gradient.AddComponent<GradientSprite>();
    }

    private static Camera BuildCameraRig(out CameraScript rig)
    {
        var rigObject = new SceneObject("CameraRig");
        rigObject.Transform.Position = RigPosition;
        var group = new SceneObject("CameraGroup");
        group.Transform.SetParent(rigObject.Transform, false);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(group.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 56, -CameraScript.FitDistance(40, CameraScript.MaxAspect, FieldOfView));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.FarClipPlane = 2000;
        rig = rigObject.AddComponent<CameraScript>();
        rig.cam = camera;
        rig.cameraGRP = group;
        return camera;
    }
}
