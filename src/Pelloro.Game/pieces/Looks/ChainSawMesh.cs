using System.Numerics;

namespace Pelloro;

/// <summary>
/// The chain saw's guide bar as a flat plate in the local xz plane: a long rounded bar from the hub along +x,
/// with teeth along its edge. It turns with the blade's spin, so the bar sweeps like a rotor.
/// </summary>
public static class ChainSawMesh
{
    private const float Length = 2.6f;
    private const float HalfWidth = 0.45f;
    private const int Teeth = 12;
    private const int NoseSteps = 8;

    private static Mesh? _mesh;

    public static Mesh Mesh => _mesh ??= Make();

    private static Mesh Make()
    {
        var outline = new List<Vector3>();
        float straight = Length - HalfWidth;
        for (int i = 0; i <= Teeth; i++)
        {
            float x = straight * i / Teeth - HalfWidth;
            outline.Add(new Vector3(x, 0, -(i % 2 == 0 ? HalfWidth : HalfWidth + 0.15f)));
        }
        for (int i = 1; i < NoseSteps; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / NoseSteps;
            outline.Add(new Vector3(straight - HalfWidth + HalfWidth * MathF.Cos(a), 0, HalfWidth * MathF.Sin(a)));
        }
        for (int i = Teeth; i >= 0; i--)
        {
            float x = straight * i / Teeth - HalfWidth;
            outline.Add(new Vector3(x, 0, i % 2 == 0 ? HalfWidth : HalfWidth + 0.15f));
        }
        var vertices = new Vector3[outline.Count + 1];
        vertices[0] = new Vector3(straight / 2 - HalfWidth, 0, 0);
        for (int i = 0; i < outline.Count; i++)
            vertices[i + 1] = outline[i];
        var triangles = new int[outline.Count * 3];
        for (int i = 0; i < outline.Count; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = 1 + i;
            triangles[i * 3 + 2] = 1 + (i + 1) % outline.Count;
        }
        var mesh = new Mesh("ChainSaw") { Vertices = vertices, Uv = new Vector2[vertices.Length] };
        mesh.Triangles = triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
