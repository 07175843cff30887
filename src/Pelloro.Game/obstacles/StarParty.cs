using System.Numerics;

namespace Pelloro;

/// <summary>
/// A burst of stars that start on the outline of a rectangle, fly outwards, fall and shrink away. Stars are
/// placed by plain arithmetic on their own positions, not by physics. A party that moves when it becomes active
/// (the bursts over blasts) goes onto the in-game view over the point of the board where it was made; without an
/// in-game view it stays there and flies in front of the board, at one board unit per <see cref="BoardUnitsPerCanvasUnit"/>.
/// A star that has shrunk away is kept hidden for the party's next burst rather than destroyed, so a party shown
/// again makes no new stars.
/// </summary>
public class StarParty : Behaviour
{
    /// <summary>Board units per interface unit: the 540-unit-wide interface spans the board's 40 units.</summary>
    public const float BoardUnitsPerCanvasUnit = 40f / 540f;

    public int amount = 20;
    public float maxSpeed = 1;

    /// <summary>Template: the star copied for every particle.</summary>
    public StarParticle? starTemplate;

    /// <summary>Where the stars are placed; the party itself when unset.</summary>
    public Transform? parentTRN;

    /// <summary>The party's own rectangle, placed over the party's point of the board when it moves on becoming active.</summary>
    public RectTransform? rectTRN;

    /// <summary>The rectangle on whose outline the stars start; without one they all start at the party's place.</summary>
    public RectTransform? partyTRN;

    public float size = 1;
    public bool playOnEnable;

    /// <summary>Whether the party moves onto the in-game view, over its own world position, each time it becomes active.</summary>
    public bool moveOnEnable;

    public AudioSource? audioSource;

    private readonly List<StarParticle> _stars = [];
    private int? _level;

    /// <summary>True while any of its stars is still in the air.</summary>
    public bool IsFlying
    {
        get
        {
            foreach (var star in _stars)
                if (star && star.SceneObject.ActiveSelf)
                    return true;
            return false;
        }
    }

    protected override void OnEnable()
    {
        if (moveOnEnable)
            MoveOntoGameView();
        if (playOnEnable)
            Show();
    }

    /// <summary>
    /// Puts the party on the in-game view, its rectangle over the point of the board where it lies now. Without an
    /// in-game view it stays where it is.
    /// </summary>
    private void MoveOntoGameView()
    {
        var origin = Transform.Position;
        if (GameView.instance?.GetComponent<RectTransform>() is not { } view)
        {
            // A rectangle with nothing to hang from takes its anchored place as its place in the world.
            if (rectTRN && rectTRN!.ParentRect is null)
                rectTRN.AnchoredPosition3D = origin;
            return;
        }
        parentTRN = view.Transform;
        if (Transform.Parent != view.Transform)
            Transform.SetParent(view.Transform, keepWorld: true);
        // Square to the view whichever way the camera looks.
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        if (rectTRN && UIManager.instance?.canvasTransform is { } canvas && Camera.Main is { } camera)
            rectTRN!.AnchoredPosition3D = BoardOverlay.AnchoredOver(canvas, camera, origin);
    }

    public void Show(float size)
    {
        Transform.LocalScale = new Vector3(size);
        this.size = size;
        Show();
    }

    public void Show()
    {
        if (GameManager.instance is null || !starTemplate)
            return;
        if (SettingsView.SoundAllowed && audioSource)
            audioSource!.Play();
        float c = CanvasScale();
        var parent = parentTRN ?? Transform;
        var (centre, w, h) = Outline();
        int idle = 0;
        for (int i = 0; i < amount; i++)
        {
            var star = NextIdleStar(ref idle, parent);
            star.SceneObject.SetActive(true);
            star.Transform.LocalScale = Vector3.One;
            star.Init(centre, w, h, i, amount, c, maxSpeed * size);
        }
    }

    /// <summary>
    /// Shows the burst as part of the level in play: when that level is cleaned up, its stars go at once.
    /// </summary>
    public void ShowForLevel(float size)
    {
        _level = GameManager.instance?.levelGeneration;
        Show(size);
    }

    /// <summary>Takes back a star that has shrunk away (or was called off), hidden until the next burst.</summary>
    public void HandBack(StarParticle star) => star.SceneObject.SetActive(false);

    protected override void OnFrame()
    {
        if (_level is not { } level || GameManager.instance?.levelGeneration == level)
            return;
        _level = null;
        foreach (var star in _stars)
            if (star)
                HandBack(star);
    }

    private StarParticle NextIdleStar(ref int from, Transform parent)
    {
        for (; from < _stars.Count; from++)
        {
            var kept = _stars[from];
            if (!kept || kept.SceneObject.ActiveSelf)
                continue;
            from++;
            if (kept.Transform.Parent != parent)
                kept.Transform.SetParent(parent);
            return kept;
        }
        var star = SceneObject.Instantiate(starTemplate!.SceneObject, parent).GetComponent<StarParticle>()!;
        star.party = this;
        _stars.Add(star);
        from = _stars.Count;
        return star;
    }

    private float CanvasScale() =>
        partyTRN?.Canvas is { } canvas ? canvas.Transform.LocalScale.X : BoardUnitsPerCanvasUnit;

    private (Vector3 Centre, float Width, float Height) Outline()
    {
        if (!partyTRN)
            return (Transform.Position, 0, 0);
        var rect = partyTRN!.Rect;
        return (partyTRN.Transform.Position, rect.Width, rect.Height);
    }
}
