using System.Numerics;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// A board with one green ball of each of the 39 skins in rows, in front of the first theme's background,
/// seen by a camera like the game's, and in the free place after them the fire ball's glass cup. The skins
/// screenshot test draws it in the desktop program.
/// </summary>
public static class SkinsBoard
{
    public const string SceneName = "Skins board";
    public const int Columns = 5;
    public const float Spacing = 4.2f;

    public static readonly Vector3 CameraPosition = new(0, 0, -68);

    /// <summary>The glass cup's size on the board, so that it fits its place.</summary>
    public const float CupScale = 0.7f;

    /// <summary>Where the ball of a skin stands on the board (its centre).</summary>
    public static Vector3 Place(Skin skin) => Place((int)skin);

    /// <summary>Where the glass cup stands: its liquid at the centre of the place after the last skin.</summary>
    public static Vector3 CupPlace => Place(Enum.GetValues<Skin>().Length) + new Vector3(0, 1.2f * CupScale, 0);

    private static Vector3 Place(int i)
    {
        int rows = (Enum.GetValues<Skin>().Length + Columns) / Columns;
        return new Vector3((i % Columns - (Columns - 1) / 2f) * Spacing, ((rows - 1) / 2f - i / Columns) * Spacing, 4);
    }

    /// <summary>The board's camera alone: where it puts the balls can be worked out without the game's registrations.</summary>
    public static Camera BuildCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = CameraPosition;
        camera.FieldOfView = 30;
        camera.FarClipPlane = 2000;
        return camera;
    }

    public static void Build()
    {
        GameTemplates.RegisterAll();
        SkinTemplates.Register();
        ThemeLooks.Register();
        var camera = BuildCamera();
        var theme = Assets.Load<ThemePack>(ThemeLooks.PackPath)!.themeList[0];
        camera.BackgroundColor = theme.backgroundColor1;
        var light = new SceneObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = GameMath.FromEuler(new Vector3(35, -25, 0));
        light.Color = theme.lightColor;
        light.Intensity = 1.1f;

        var background = new SceneObject("Background");
        background.Transform.Position = new Vector3(0, 0, 60);
        background.Transform.LocalScale = new Vector3(40, 71, 1);
        background.AddComponent<MeshFilter>().SharedMesh = Primitives.Box;
        background.AddComponent<MeshRenderer>().SharedMaterial = Assets.Load<Material>(ThemeLooks.BackgroundPrefix + theme.path);

        foreach (var skin in Enum.GetValues<Skin>())
        {
            var ball = SceneObject.Instantiate(Templates.Load("Balls/" + skin)!).GetComponent<BallScript>()!;
            ball.Name = skin.ToString();
            ball.Transform.Position = Place(skin);
            ball.randomOffset = false;
            ball.Setup(new BallItem { ballColor = BallColor.Green, startPos = new Vector2(Place(skin).X, Place(skin).Y) }, (int)skin);
            // Resting as on the ground: the face and the parts that keep upright look up.
            ball.ballAngle = new Vector3(0, 0, -90);
            if (ball.GetComponent<Rigidbody>() is { } body)
                body.IsKinematic = true;
        }

        var fireBall = SceneObject.Find(Skin.FireBall.ToString())!.GetComponent<BallScript>()!;
        var cup = SceneObject.Instantiate(Templates.Load("Baskets/" + Skin.FireBall + "Basket")!).GetComponent<BasketScript>()!;
        cup.Transform.Position = CupPlace;
        cup.Transform.LocalScale = Vector3.One * CupScale;
        cup.Setup(fireBall, 0);
    }
}
