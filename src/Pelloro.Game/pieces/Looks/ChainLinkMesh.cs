/*
 * Builds the link's mesh on first use and hands the same object to every later reader, so a change
 * made to it shows wherever it is used. A closed centre line is walked once, and a ring of
 * vertices is set round each of its points. Neighbouring rings are then joined by triangles, the
 * last ring back to the first.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>
/// One oval chain link, its long side along x, modelled large (4.5 × 2 units) for the chain generator's
/// scale of 0.25: three links per 2.5-unit bone then overlap and interlock.
/// </summary>
public static class ChainLinkMesh
{
    /// <summary>
    /// These sizes set the outer shape: half the length is 1.25 + 0.65 + 0.35 = 2.25, half the
    /// width 0.65 + 0.35 = 1.
    /// </summary>
    private const float HalfStraight = 1.25f;
    private const float BendRadius = 0.65f;
    private const float TubeRadius = 0.35f;
    private const int PathSteps = 24;
    private const int TubeSides = 8;

    private static Mesh? _mesh;

    public static Mesh Mesh => _mesh ??= Make();

    private static Mesh Make()
    {
        var path = new List<(Vector3 Point, Vector3 Outward)>(PathSteps * 2 + 4);
        // Two straight sides joined by half circles, walked once round in the xy plane.
        for (int i = 0; i <= PathSteps; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / PathSteps;
            var outward = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            path.Add((new Vector3(HalfStraight, 0, 0) + outward * BendRadius, outward));
        }
        // The straights need no points of their own: the first arc ends at (1.25, 0.65) and this
        // one starts at (−1.25, 0.65), so the faces between those two rings form one side, and the
        // wrap to ring 0 forms the other.
        for (int i = 0; i <= PathSteps; i++)
        {
            float a = MathF.PI / 2 + MathF.PI * i / PathSteps;
            var outward = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            path.Add((new Vector3(-HalfStraight, 0, 0) + outward * BendRadius, outward));
        }
        int rings = path.Count, perRing = TubeSides;
        var vertices = new Vector3[rings * perRing];
        for (int r = 0; r < rings; r++)
        {
            (Vector3 centre, Vector3 outward) = path[r];
            for (int s = 0; s < TubeSides; s++)
            {
                float b = MathF.Tau * s / TubeSides;
                vertices[r * perRing + s] = centre + (outward * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b)) * TubeRadius;
            }
        }
        var triangles = new int[rings * TubeSides * 6];
        int t = 0;
        for (int r = 0; r < rings; r++)
        {
            int next = (r + 1) % rings;
            for (int s = 0; s < TubeSides; s++)
            {
                int s1 = (s + 1) % TubeSides;
                int a = r * perRing + s, b = r * perRing + s1, c = next * perRing + s, d = next * perRing + s1;
                // The order a, c, b makes (c − a) × (b − a) point out of the tube; swapping two
                // corners would turn the face inwards.
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = b;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = d;
            }
        }
        var mesh = new Mesh("ChainLink") { Vertices = vertices, Uv = new Vector2[vertices.Length] };
        mesh.Triangles = triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
