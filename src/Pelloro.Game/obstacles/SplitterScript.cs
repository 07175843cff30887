using System.Numerics;

namespace Pelloro;

/// <summary>
/// A spawner of small debris pieces of the 2D world: the shards of a shattered ice box, or a ring of soil crumbs.
/// Its first piece is part of the template and is copied for the others; the spawner goes after 1 to 2 s.
/// </summary>
public class SplitterScript : Behaviour
{
    /// <summary>Most pieces one spawner makes, whatever the size of the box it breaks.</summary>
    public const int MaxPieces = 200;

    /// <summary>Template: the first piece, copied for the others.</summary>
    public SplitterPart? piece;

    /// <summary>The shards of the ice box <paramref name="trn"/>, hit at <paramref name="pos"/> by <paramref name="force"/>.</summary>
    public void InitIce(Transform trn, Vector3 pos, Vector2 force)
    {
        float life = VXRandom.Range(1f, 2f);
        SceneObject.Destroy(SceneObject, life);
        var s = trn.LocalScale;
        int n = Capped((int)MathF.Ceiling(s.Length() * 5));
        Transform.EulerAngles = trn.EulerAngles;
        for (int i = 0; i < n; i++)
        {
            var part = Piece(i);
            if (part is null)
                return;
            float a = VXRandom.value;
            float x = VXRandom.Range(-s.X / 2, s.X / 2);
            float z = VXRandom.Range(-s.Z / 2, s.Z / 2);
            float y = VXRandom.Range(-s.Y / 2, s.Y / 2);
            part.Transform.SetParent(Transform, keepWorld: false);
            part.Transform.EulerAngles = new Vector3(0, 0, a * 360);
            part.Transform.LocalPosition = new Vector3(x, y, z);
            var offset = part.Transform.Position - pos;
            float m = MathF.Min(20, MathF.Max(1, offset.LengthSquared()));
            // The hit's force is shared out: each shard divides what the one before it was left with.
            force /= m;
            part.Init(VXRandom.Range(0.4f, 0.8f), life);
            var radial = GameMath.Normalized(offset) * 10 / m;
            part.rbody?.AddForce(new Vector2(radial.X, radial.Y) + force, ForceMode2D.Force);
        }
    }

    /// <summary>A ring of <paramref name="amount"/> crumbs out to <paramref name="radius"/>.</summary>
    public void Init(int amount, float radius)
    {
        float life = VXRandom.Range(1f, 2f);
        SceneObject.Destroy(SceneObject, life);
        amount = Capped(amount);
        for (int i = 0; i < amount; i++)
        {
            var part = Piece(i);
            if (part is null)
                return;
            float a = VXRandom.value * 360;
            float b = VXRandom.value;
            float r = VXLerp.EaseOutQuad(1, radius, b, 1);
            float z = VXRandom.Range(-4.5f, 4.5f);
            part.Transform.SetParent(Transform, keepWorld: false);
            part.Transform.EulerAngles = new Vector3(0, 0, a);
            part.Transform.LocalPosition = new Vector3(VXMath.Cos(a) * r, VXMath.Sin(a) * r, z + 5);
            part.Init(VXRandom.Range(0.4f, 0.8f), life);
        }
    }

    private SplitterPart? Piece(int i)
    {
        if (!piece)
            return null;
        return i == 0 ? piece : SceneObject.Instantiate(piece!.SceneObject, Transform).GetComponent<SplitterPart>();
    }

    private static int Capped(int count)
    {
        if (count <= MaxPieces)
            return Math.Max(0, count);
        Log.Error($"{count} debris pieces asked for; {MaxPieces} made");
        return MaxPieces;
    }
}
