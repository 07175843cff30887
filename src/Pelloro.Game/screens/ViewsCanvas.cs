using System.Numerics;
using static Pelloro.UiKit;

namespace Pelloro;

/// <summary>
/// The interface canvas and every view on it: the scene data of the screens, written as code. Views are
/// stacked in drawing order, so popups and settings lie over the screens they open on.
/// </summary>
public static partial class ViewsCanvas
{
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);

    /// <summary>Half the width of the portrait design, the column a wider window keeps its screens in.</summary>
    private const float HalfDesign = CanvasFit.DesignWidth / 2;

    /// <summary>
    /// A point <paramref name="x"/> in from the portrait design's left edge, for an element hanging from its parent's
    /// centre line: a window wider than the design keeps the element beside the design, not at the window's edge.
    /// </summary>
    private static Vector2 FromDesignLeft(float x, float y) => new(x - HalfDesign, y);

    /// <summary>A point <paramref name="x"/> (negative: inwards) from the portrait design's right edge, hanging from the centre line.</summary>
    private static Vector2 FromDesignRight(float x, float y) => new(HalfDesign + x, y);

    /// <summary>The portrait design's column in the middle of its parent, over the parent's full height.</summary>
    private static SceneObject DesignColumn(SceneObject parent, string name)
    {
        var column = Child(parent, name);
        var rect = RectTransform.Of(column);
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(CanvasFit.DesignWidth, 0);
        return column;
    }

    public static void Build(Camera camera, CameraScript rig, GameManager manager)
    {
        AddFrameworkServices();
        Illustrations.Register();
        ToolTipScript.RegisterTemplate();
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.WorldCamera = camera;
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<CanvasFit>();
        rig.canvas = canvas;
        var ui = canvasObject.AddComponent<UIManager>();

        var mixer = new GameMixer();
        if (manager.musicSource != null)
            manager.musicSource.OutputGroup = mixer.Music;

        BuildMainView(canvasObject);
        BuildGameView(canvasObject, ui, manager);
        BuildLevelCompleteView(canvasObject, mixer);
        // Continue can open a picker over the level-complete screen, so the pickers lie above it.
        BuildStageViews(canvasObject);
        BuildSkinsView(canvasObject);
        BuildCreditsView(canvasObject);
        BuildCrossPromo(canvasObject);
        BuildSettingsView(canvasObject, mixer, manager.musicSource);
        // The editor lays its own panels out around the board.
        View<EditorViewScript>(canvasObject, "EditorView", out _, aboveBanner: false);
        BuildPopupView(canvasObject);
        BuildConsentPopup(canvasObject);
        // The quality steps and the testers' frame-rate overlay, whose text lies over every view.
        Stretched(canvasObject, "OptimizeFPS").AddComponent<OptimizeFPS>();
    }

    /// <summary>
    /// The framework's service objects the screens ask (rewarded videos for the skip button and the unlocks,
    /// the consent region, analytics, notifications), made when the scene has none yet.
    /// </summary>
    private static void AddFrameworkServices()
    {
        if (VXAdsManager.instance != null)
            return;
        var framework = new SceneObject("Varnex");
        framework.AddComponent<VXAdsManager>();
        if (VXGDPRManager.instance == null)
            framework.AddComponent<VXGDPRManager>();
        if (VXAnalyticsManager.instance == null)
            framework.AddComponent<VXAnalyticsManager>();
        if (VXNotificationManager.instance == null)
            framework.AddComponent<VXNotificationManager>();
    }

    /// <summary>
    /// A view and its container; unless <paramref name="aboveBanner"/> is false the container keeps clear of the
    /// banner ad.
    /// </summary>
    private static T View<T>(SceneObject canvas, string name, out SceneObject container, bool aboveBanner = true) where T : ViewScript, new()
    {
        var viewObject = Stretched(canvas, name);
        container = Stretched(viewObject, "Container");
        if (aboveBanner)
            container.AddComponent<AboveBanner>();
        var view = viewObject.AddComponent<T>();
        view.container = container;
        view.Hide();
        return view;
    }

    /// <summary>A centred dialog panel over a dimmed screen; returns the panel.</summary>
    private static SceneObject Dialog(SceneObject container, Vector2 size, Color color)
    {
        Dim(container);
        var panel = Placed(container, "Panel", Centre, Vector2.Zero, size);
        panel.AddComponent<Image>().Sprite = UiSprites.Panel;
        panel.GetComponent<Image>()!.Color = color;
        return panel;
    }

    /// <summary>A bold label with a soft shadow under it, both in one element.</summary>
    private static Text Title(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var title = Placed(parent, name, anchor, position, size);
        Label(title, "Shadow", Centre, new Vector2(3, -4), size, value, fontSize, new Color(0, 0, 0, 0.25f), alignment, bold: true);
        return Label(title, "Label", Centre, Vector2.Zero, size, value, fontSize, color, alignment, bold: true);
    }

    private static string T(string key, string english) => LocalizationManager.GetLocalizedValue(key, english);
}
