using System.Numerics;

namespace Pelloro;

/// <summary>One star of a <see cref="StarParty"/>: thrown out from its place on the outline, falling, shrinking away.</summary>
public class StarParticle : Behaviour
{
    private const float Gravity = 400f;

    public Vector3 pos;
    public Vector3 move;
    public Vector3 tailScale;

    /// <summary>Template: the star's own rectangle, moved to <see cref="pos"/>; the star's object itself when unset.</summary>
    public RectTransform? rectTRN;

    /// <summary>Template: the star image, given a random size.</summary>
    public Transform? star;

    /// <summary>Template: the tail stretched along the flight (optional).</summary>
    public Transform? tail;

    /// <summary>World units per canvas unit.</summary>
    public float scale;

    public float speed;
    public bool onlyUp;

    /// <summary>The party that made the star and takes it back when it has shrunk away.</summary>
    public StarParty? party;

    private float _life;
    private float _age;
    private bool _justThrown;

    /// <summary>
    /// Places the star on the outline of a rectangle of <paramref name="w"/> × <paramref name="h"/> canvas units
    /// around <paramref name="centre"/>, clockwise from the top-left corner by its index, and throws it outwards.
    /// </summary>
    public void Init(Vector3 centre, float w, float h, int index, int amount, float scale, float maxSpeed)
    {
        this.scale = scale;
        float perimeter = 2 * (w + h);
        float p = (float)index / amount + VXRandom.value * 0.1f;
        pos = perimeter > 0 ? OnOutline(centre, w, h, perimeter, p) : centre;
        move = (pos - centre) * VXRandom.Range(0.5f, 1f);
        // A flat rectangle squeezes the directions sideways; a rectangle without height or width squeezes nothing.
        if (w > 0 && h > 0)
            move.X /= w / h;
        if (onlyUp)
            move.Y = MathF.Abs(move.Y);
        speed = VXRandom.Range(maxSpeed * 0.25f, maxSpeed);
        move = GameMath.Normalized(move) * speed * 300;
        if (tail)
            tailScale = tail!.LocalScale;
        if (star)
            star!.LocalScale = new Vector3(VXRandom.Range(0.5f, 1.5f));
        MoveToPos();
        _life = speed * 3;
        _age = 0;
        _justThrown = true;
        if (_life > 0)
            Transform.LocalScale = new Vector3(VXLerp.EaseInOutCubic(1, 0.001f, 0, _life));
    }

    /// <summary>pos1 + (pos2 − pos1) × (p − p1) / (p2 − p1), not clamped.</summary>
    public static Vector3 GetPos(Vector3 pos1, Vector3 pos2, float p1, float p2, float p) =>
        p2 == p1 ? pos1 : pos1 + (pos2 - pos1) * ((p - p1) / (p2 - p1));

    protected override void OnFrame()
    {
        float u = Time.UnscaledFrameTime;
        move += new Vector3(0, -Gravity, 0) * u;
        pos += move * scale * u;
        MoveToPos();
        if (!tail)
            return;
        tailScale.Y = move.Length() / 150;
        tail!.LocalScale = tailScale;
        tail.EulerAngles = new Vector3(0, 0, VXMath.GetAngle(move.X, -move.Y, true));
    }

    /// <summary>
    /// The shrink over <see cref="speed"/> × 3 s of game time, one step a frame: each frame is drawn with the
    /// size of the time the star has flown until then, and once that time is up the star goes (back to its
    /// party, else destroyed) before it is drawn again. Stepped here rather than by a routine of its own, so a
    /// burst of many stars makes no new objects.
    /// </summary>
    protected override void OnLateFrame()
    {
        // The frame the star was thrown in shows it at its full size.
        if (_justThrown)
        {
            _justThrown = false;
            return;
        }
        _age = MathF.Min(_life, _age + Time.FrameTime);
        if (_age >= _life)
        {
            if (party)
                party!.HandBack(this);
            else
                SceneObject.Destroy(SceneObject);
            return;
        }
        Transform.LocalScale = new Vector3(VXLerp.EaseInOutCubic(1, 0.001f, _age, _life));
    }

    private void MoveToPos() => (rectTRN ? rectTRN!.Transform : Transform).Position = pos;

    private Vector3 OnOutline(Vector3 centre, float w, float h, float perimeter, float p)
    {
        var tl = centre + new Vector3(-w / 2, h / 2, 0) * scale;
        var tr = centre + new Vector3(w / 2, h / 2, 0) * scale;
        var br = centre + new Vector3(w / 2, -h / 2, 0) * scale;
        var bl = centre + new Vector3(-w / 2, -h / 2, 0) * scale;
        if (p <= w / perimeter)
            return GetPos(tl, tr, 0, w / perimeter, p);
        if (p <= (w + h) / perimeter)
            return GetPos(tr, br, w / perimeter, (w + h) / perimeter, p);
        if (p <= (2 * w + h) / perimeter)
            return GetPos(br, bl, (w + h) / perimeter, (2 * w + h) / perimeter, p);
        return GetPos(bl, tl, (2 * w + h) / perimeter, 1, p);
    }
}
