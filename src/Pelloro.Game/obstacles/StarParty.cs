using System.Numerics;

namespace Pelloro;

/// <summary>
/// A burst of stars that start on the outline of a rectangle, fly outwards, fall and shrink away. Stars are
/// placed by plain arithmetic on their own positions, not by physics. A party that no interface rectangle holds
/// (the bursts over blasts) flies in front of the board, at one board unit per <see cref="BoardUnitsPerCanvasUnit"/>.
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

    /// <summary>The rectangle on whose outline the stars start; without one, <see cref="partySize"/> around the party.</summary>
    public RectTransform? partyTRN;

    /// <summary>Width and height (interface units) of the outline when no rectangle is given.</summary>
    public Vector2 partySize = new(60, 60);

    public float size = 1;
    public bool playOnEnable;
    public AudioSource? audioSource;

    protected override void OnStart()
    {
        if (playOnEnable)
            Show();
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
        if (SettingsView.instance is not { soundOn: false } && audioSource)
            audioSource!.Play();
        float c = CanvasScale();
        var parent = parentTRN ?? Transform;
        var (centre, w, h) = Outline();
        for (int i = 0; i < amount; i++)
        {
            var star = SceneObject.Instantiate(starTemplate!.SceneObject, parent);
            star.SetActive(true);
            star.Transform.LocalScale = Vector3.One;
            star.GetComponent<StarParticle>()!.Init(centre, w, h, i, amount, c, maxSpeed * size);
        }
    }

    private float CanvasScale() =>
        partyTRN?.Canvas is { } canvas ? canvas.Transform.LocalScale.X : BoardUnitsPerCanvasUnit;

    private (Vector3 Centre, float Width, float Height) Outline()
    {
        if (partyTRN)
        {
            var rect = partyTRN!.Rect;
            return (partyTRN.Transform.Position, rect.Width, rect.Height);
        }
        return (Transform.Position, partySize.X, partySize.Y);
    }
}
