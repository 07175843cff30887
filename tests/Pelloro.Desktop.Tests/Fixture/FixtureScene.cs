/*
 * Fills the current host with a fixed picture whose colours and points are public, so a test can
 * check pixels against the values the scene is built from. Build places the camera and light, then
 * the solids through Solid, the optional load, the canvas and the editor window. The named points
 * on the basket and the button are written out apart from the objects they lie on, so moving or
 * resizing one of these means changing its point too.
 */
using System.Numerics;

namespace Pelloro.Desktop.Fixture;

/// <summary>
/// The scene the program shows until the game's own exists: a ball on a ramp, a basket, a button and an
/// editor window. The screenshot test looks for the ball's, the basket's and the button's colours at the
/// points named here.
/// </summary>
public static class FixtureScene
{
    public static readonly Color BallColor = new(0.9f, 0.12f, 0.1f);
    public static readonly Color BasketColor = new(0.1f, 0.3f, 0.95f);
    public static readonly Color ButtonColor = new(0.1f, 0.8f, 0.2f);
    public static readonly Color RampColor = new(0.85f, 0.6f, 0.25f);
    public static readonly Color Background = new(0.13f, 0.14f, 0.17f);

    /// <summary>The ball's centre; its front pole faces the camera.</summary>
    public static readonly Vector3 BallCenter = new(-5.35f, 6.97f, 4);

    /// <summary>
    /// Build doubles it for the ball's scale. The ball touches the ramp: BallCenter lies 2 units
    /// from the ramp's middle plane, which is this radius plus half the ramp's thickness of 1.
    /// </summary>
    public const float BallRadius = 1.5f;

    /// <summary>A point on the front face of the basket's floor.</summary>
    public static readonly Vector3 BasketFront = new(6, -5.4f, 2.5f);

    /// <summary>A point of the button's face in canvas units (left of its label).</summary>
    public static readonly Vector2 ButtonPoint = new(-130, -960 + 150);

    public const string SceneName = "Fixture";

    /// <summary>Builds the scene in the current host; <paramref name="extraObjects"/> spinning boxes are added for load.</summary>
    public static void Build(int extraObjects = 0)
    {
        var box = Primitives.Box;
        var sphere = Primitives.Sphere;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -50);
        camera.FieldOfView = 40;
        camera.BackgroundColor = Background;

        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.Rotation = GameMath.FromEuler(new Vector3(30, 0, 0));

        var ramp = Solid("Ramp", box, RampColor, new Vector3(-2, 4, 4), new Vector3(14, 1, 4));
        ramp.Transform.Rotation = GameMath.FromEuler(new Vector3(0, 0, -15));
        Solid("Ball", sphere, BallColor, BallCenter, new Vector3(2 * BallRadius));

        var basket = new SceneObject("Basket");
        basket.Transform.Position = new Vector3(6, -4, 4);
        // The floor is 3 deep around z = 4, so its near face is at 2.5, the z of BasketFront. The
        // pieces are placed in the scene's coordinates before they get their parent.
        Solid("Floor", box, BasketColor, new Vector3(6, -5.4f, 4), new Vector3(4.4f, 1.2f, 3)).Transform.SetParent(basket.Transform);
        Solid("Left wall", box, BasketColor, new Vector3(4.2f, -3.6f, 4), new Vector3(0.8f, 4.8f, 3)).Transform.SetParent(basket.Transform);
        Solid("Right wall", box, BasketColor, new Vector3(7.8f, -3.6f, 4), new Vector3(0.8f, 4.8f, 3)).Transform.SetParent(basket.Transform);

        var load = new SceneObject("Load");
        for (int i = 0; i < extraObjects; i++)
        {
            // Rows of 20 boxes, half a unit apart, start again at the first place after 300. Box
            // 47 lands at x = -3, y = -11 and turns at 130 degrees a second.
            var spinner = Solid("Box " + i, box, Color.Gray, new Vector3(-10 + i % 20, -12 + i / 20 % 15 * 0.5f, 8), new Vector3(0.3f));
            spinner.AddComponent<Spinner>().DegreesPerSecond = 30 + i % 7 * 20;
            spinner.Transform.SetParent(load.Transform);
        }

        BuildCanvas();
        new SceneObject("Editor").AddComponent<FixtureEditorWindow>();
    }

    /// <summary>
    /// Each solid gets a material of its own, so a colour belongs to one object, while the mesh is
    /// shared.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var solid = new SceneObject(name);
        solid.Transform.Position = position;
        solid.Transform.LocalScale = scale;
        solid.AddComponent<MeshFilter>().SharedMesh = mesh;
        solid.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color, Name = name };
        return solid;
    }

    private static void BuildCanvas()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);

        var buttonObject = new SceneObject("Play button");
        buttonObject.Transform.SetParent(canvasObject.Transform, keepWorld: false);
        var rect = RectTransform.Of(buttonObject);
        // The button hangs from the middle of the canvas's bottom edge, 150 units up. Measured
        // from the centre of a canvas 1920 units high that is -960 + 150, the y of ButtonPoint.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(400, 140);
        rect.AnchoredPosition = new Vector2(0, 150);
        buttonObject.AddComponent<Image>().Color = ButtonColor;
        var click = buttonObject.AddComponent<AudioSource>();
        // The 880 Hz tone has decayed to about 3 % of its strength (e to the power -3.6) when the
        // clip ends, so it does not break off loudly.
        click.Clip = AudioClip.FromFunction("click", 0.12f, t => MathF.Sin(2 * MathF.PI * 880 * t) * MathF.Exp(-30 * t));
        buttonObject.AddComponent<Button>().OnClick.AddListener(click.Play);

        var labelObject = new SceneObject("Label");
        labelObject.Transform.SetParent(buttonObject.Transform, keepWorld: false);
        var labelRect = RectTransform.Of(labelObject);
        // Anchors in opposite corners and no extra size make the label cover exactly the button's
        // rectangle.
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        var label = labelObject.AddComponent<Text>();
        label.Value = "<b>Play</b>";
        label.FontSize = 60;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        // The label lies over the button, so it leaves pointer hits to the button's image.
        label.RaycastTarget = false;
    }
}
