using System.Numerics;

namespace Pelloro;

/// <summary>
/// Bands turned about the local y axis from a profile of (radius, height) points: the second tone's stripe round a
/// ball's middle and round a cup's wall, each a little outside the surface it lies on.
/// </summary>
public static class BandMesh
{
    private const int Segments = 32;

    private static Mesh? _ball;
    private static Mesh? _cup;

    /// <summary>A stripe a third of the ball's height round the middle of a sphere of diameter 1.</summary>
    public static Mesh Ball => _ball ??= Make("Ball band", [.. Enumerable.Range(0, 7).Select(i =>
    {
        float polar = (70 + 40 * i / 6f) * MathF.PI / 180;
        return new Vector2(0.51f * MathF.Sin(polar), 0.51f * MathF.Cos(polar));
    })]);

    /// <summary>A band round the middle of the cup's outer wall (see <see cref="CupMesh"/>).</summary>
    public static Mesh Cup => _cup ??= Make("Cup band", [new(0.835f, 0.32f), new(0.885f, 0.5f), new(0.94f, 0.72f)]);

    private static Mesh Make(string name, Vector2[] profile) =>
        RevolvedMesh.Build(name, profile, Segments, (p, s) => new Vector2((float)s / Segments, (float)p / (profile.Length - 1)));
}
