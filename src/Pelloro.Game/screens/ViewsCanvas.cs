using System.Numerics;

namespace Pelloro;

/// <summary>
/// The screen canvas and the views on it. Until the menus land, the in-game view has a restart button and the
/// level-complete view a stars line; the other views are their least forms.
/// </summary>
public static class ViewsCanvas
{
    public static readonly Color ButtonColor = new(0.98f, 0.62f, 0.15f);

    public static void Build(Camera camera, CameraScript rig, GameManager manager)
    {
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.WorldCamera = camera;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        rig.canvas = canvas;

        var gameView = View<GameView>(canvasObject, "GameView", out var gameContainer);
        var restart = Panel(gameContainer, "RestartButton", new Vector2(1, 1), new Vector2(-90, -90), new Vector2(130, 130), ButtonColor);
        restart.AddComponent<Button>().OnClick.AddListener(() => GameManager.instance?.RestartButtonTapped());
        Label(restart, "<b>R</b>", 80);
        gameView.skipButton = gameContainer.AddComponent<SkipButton>();
        gameView.levelPlate = gameContainer.AddComponent<LevelPlateScript>();

        var completed = View<LevelCompletedView>(canvasObject, "LevelCompletedView", out var completedContainer);
        var plate = Panel(completedContainer, "Stars", new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(700, 220), new Color(1, 1, 1, 0.85f));
        plate.AddComponent<Button>().OnClick.AddListener(completed.NextLevelButtonTapped);
        completed.starsText = Label(plate, "", 110);
        completed.starsText.Color = Palette.Gold;

        View<MainView>(canvasObject, "MainView", out _);
        View<PopupView>(canvasObject, "PopupView", out _);
        View<SettingsView>(canvasObject, "SettingsView", out _);
        View<SkinsView>(canvasObject, "SkinsView", out _);
        View<EditorViewScript>(canvasObject, "EditorView", out _);
    }

    private static T View<T>(SceneObject canvas, string name, out SceneObject container) where T : ViewScript, new()
    {
        var viewObject = new SceneObject(name);
        viewObject.Transform.SetParent(canvas.Transform, false);
        Stretch(viewObject);
        container = new SceneObject("Container");
        container.Transform.SetParent(viewObject.Transform, false);
        Stretch(container);
        var view = viewObject.AddComponent<T>();
        view.container = container;
        return view;
    }

    private static void Stretch(SceneObject obj)
    {
        var rect = RectTransform.Of(obj);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var panel = new SceneObject(name);
        panel.Transform.SetParent(parent.Transform, false);
        var rect = RectTransform.Of(panel);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        panel.AddComponent<Image>().Color = color;
        return panel;
    }

    private static Text Label(SceneObject parent, string value, int size)
    {
        var labelObject = new SceneObject("Label");
        labelObject.Transform.SetParent(parent.Transform, false);
        Stretch(labelObject);
        var label = labelObject.AddComponent<Text>();
        label.Value = value;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return label;
    }
}
