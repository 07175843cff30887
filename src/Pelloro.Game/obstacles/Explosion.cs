using System.Numerics;

namespace Pelloro;

/// <summary>
/// The flash of a blast (a bomb's or an exploding ball's): an image on the in-game view over the point of the
/// board where the blast went off, sized by the blast. It swells and fades over a quarter of a second of game
/// time, well within the 3 s a flash may last, and is then over. A flash that is over only hides, so that the
/// game core can show it again at the next blast instead of making a new one.
/// </summary>
public class Explosion : Behaviour
{
    private const float GrowTime = 0.25f;

    /// <summary>Template: the flash picture; its colour's alpha fades.</summary>
    public Image? image;

    /// <summary>The flash's own rectangle.</summary>
    public RectTransform? rTRN;

    /// <summary>The in-game view's rectangle, which the flash is placed on.</summary>
    public RectTransform? parentTRN;

    /// <summary>The interface's root canvas, whose size the flash's place is measured in.</summary>
    public RectTransform? canvasTRN;

    public Vector3 currentPos;
    public Vector2 sizeDelta;
    public float size = 1;

    /// <summary>True from <see cref="Show"/> until the flash is over.</summary>
    public bool IsShowing { get; private set; }

    protected override void OnCreate() => rTRN = GetComponent<RectTransform>();

    /// <summary>
    /// Puts the flash on the in-game view over its own world position (where it was created) and lets it swell.
    /// Without an in-game view or a camera the flash stays where it is, which draws nothing.
    /// </summary>
    public void Show(float size) => ShowAt(Transform.Position, size);

    /// <summary>
    /// <see cref="Show"/> over a given world point: how the game core shows a flash it kept from an earlier blast,
    /// which already lies on the in-game view.
    /// </summary>
    public void ShowAt(Vector3 origin, float size)
    {
        this.size = size;
        IsShowing = true;
        parentTRN = GameView.instance?.GetComponent<RectTransform>();
        canvasTRN = UIManager.instance?.canvasTransform;
        if (parentTRN && Transform.Parent != parentTRN!.Transform)
        {
            Transform.SetParent(parentTRN.Transform, keepWorld: false);
            // First among the view's parts, so that its buttons stay on top.
            Transform.SiblingIndex = 0;
        }
        Transform.LocalScale = Vector3.One * size;
        if (parentTRN && canvasTRN && Camera.Main is { } camera && rTRN)
        {
            var canvas = canvasTRN!.Rect;
            sizeDelta = new Vector2(canvas.Width, canvas.Height);
            currentPos = BoardOverlay.AnchoredOver(canvasTRN, camera, origin);
            rTRN!.AnchoredPosition3D = currentPos;
        }
        _t = 0;
        ShowGrowth();
    }

    /// <summary>
    /// The flash's growth, one step before each frame is drawn: it swells and fades for a quarter of a second and is
    /// then over. A step of its own rather than a routine, so that a flash shown again at every blast makes no new
    /// objects.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (!IsShowing)
            return;
        if (_t >= GrowTime)
        {
            Hide();
            return;
        }
        _t = MathF.Min(GrowTime, _t + Time.FrameTime);
        ShowGrowth();
    }

    private float _t;

    private void ShowGrowth()
    {
        Transform.LocalScale = Vector3.One * (size * VXLerp.EaseOutCubic(1, 1.5f, _t, GrowTime));
        if (image)
            image!.Color = Color.White with { a = VXLerp.EaseInCubic(1, 0, _t, GrowTime) };
    }

    /// <summary>Ends the flash: hidden until it is shown again.</summary>
    public void Hide() => SceneObject.SetActive(false);

    // However it stops (hidden, or taken off the screen with its view), a flash that no longer shows is over.
    protected override void OnDisable() => IsShowing = false;
}
