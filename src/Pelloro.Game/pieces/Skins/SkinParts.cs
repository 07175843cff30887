using System.Numerics;

namespace Pelloro;

/// <summary>
/// Builds a skin's extra parts into its ball template: parts that roll with the ball (under the model),
/// parts that stay upright with the face (under the face frame), in fixed colours or dyed like the ball.
/// </summary>
public sealed class SkinParts(Skin skin, Transform model, Transform faceFrame, Transform rotate)
{
    private readonly List<Renderer> _dyed = [];
    private int _count;

    /// <summary>The parts dyed like the ball: they burn with its surface.</summary>
    public IReadOnlyList<Renderer> Dyed => _dyed;

    /// <summary>A part that rolls with the ball.</summary>
    public SkinParts Rolling(Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 euler = default, bool dyed = false) =>
        Add(model, mesh, color, position, scale, euler, dyed);

    /// <summary>A part that keeps to the face's upright frame.</summary>
    public SkinParts Upright(Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 euler = default, bool dyed = false) =>
        Add(faceFrame, mesh, color, position, scale, euler, dyed);

    /// <summary>A part under a frame of the skin's own.</summary>
    public SkinParts At(Transform parent, Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 euler = default, bool dyed = false) =>
        Add(parent, mesh, color, position, scale, euler, dyed);

    /// <summary>Tufts of hair all over the top half, dyed like the ball.</summary>
    public SkinParts Tufts(int count, float length)
    {
        for (int i = 0; i < count; i++)
        {
            float angle = -70 + 140f * i / Math.Max(1, count - 1);
            var dir = new Vector3(MathF.Sin(angle * MathF.PI / 180), MathF.Cos(angle * MathF.PI / 180), -0.25f * (i % 2));
            dir = Vector3.Normalize(dir);
            Upright(SkinMeshes.Cone, Color.White, dir * 0.42f, new Vector3(0.13f, length, 0.13f), new Vector3(i % 2 == 0 ? -12 : 12, 0, -angle), dyed: true);
        }
        return this;
    }

    /// <summary>Dyes the parts that follow the ball's colour, once the ball (or a mini ball wearing it) has its colour.</summary>
    public void Finish(BallScript ball)
    {
        if (_dyed.Count == 0)
            return;
        var hair = rotate.SceneObject.AddComponent<HairBallScript>();
        hair.ball = ball;
        hair.renderers = [.. _dyed];
    }

    private SkinParts Add(Transform parent, Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 euler, bool dyed)
    {
        var part = SkinTemplates.Child(parent, skin + " part " + _count++);
        part.LocalPosition = position;
        part.LocalScale = scale;
        part.LocalEulerAngles = euler;
        var material = new Material("Standard", part.Name) { Color = color };
        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, color * 0.2f);
        var renderer = SkinTemplates.Draw(part, mesh, material);
        if (dyed)
            _dyed.Add(renderer);
        return this;
    }
}
