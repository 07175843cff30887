using System.Numerics;

namespace Pelloro;

/// <summary>
/// An open cup turned about the local y axis: a floor, a wall that widens towards a rounded rim, and the
/// inside back down, so the cup reads as a bowl from the front and shows its spin through the texture.
/// Unit scale: floor at y = 0, rim at y = 1, rim radius 1.
/// </summary>
public static class CupMesh
{
    private const int Segments = 32;

    // The profile (radius, height) from the outer floor centre round the rim to the inner floor centre.
    private static readonly Vector2[] Profile =
    [
        new(0, 0), new(0.62f, 0), new(0.72f, 0.05f), new(0.82f, 0.35f), new(0.92f, 0.7f), new(1f, 0.96f),
        new(0.97f, 1.02f), new(0.9f, 1f), new(0.84f, 0.72f), new(0.75f, 0.38f), new(0.64f, 0.14f), new(0.55f, 0.1f), new(0, 0.1f),
    ];

    private static Mesh? _mesh;

    public static Mesh Mesh => _mesh ??= Make();

    private static Mesh Make()
    {
        // The texture runs four times round, and down the profile by its length, so the weave keeps its size.
        var along = new float[Profile.Length];
        for (int p = 1; p < Profile.Length; p++)
            along[p] = along[p - 1] + Vector2.Distance(Profile[p], Profile[p - 1]);
        return RevolvedMesh.Build("Cup", Profile, Segments, (p, s) => new Vector2(4f * s / Segments, along[p]));
    }
}
