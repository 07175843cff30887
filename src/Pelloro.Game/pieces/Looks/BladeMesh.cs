using System.Numerics;

namespace Pelloro;

/// <summary>A flat saw disc of radius 1 in the local xz plane (it spins about y), with 16 hooked teeth round its rim.</summary>
public static class BladeMesh
{
    private const int Teeth = 16;

    private static Mesh? _mesh;

    public static Mesh Mesh => _mesh ??= Make();

    private static Mesh Make()
    {
        int rim = Teeth * 2;
        var vertices = new Vector3[rim + 1];
        var uv = new Vector2[rim + 1];
        vertices[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < rim; i++)
        {
            // Alternating tooth tips and roots; each tip leans forward in the sense of the spin.
            float a = MathF.Tau * (i + (i % 2 == 0 ? 0.35f : 0)) / rim;
            float r = i % 2 == 0 ? 1f : 0.82f;
            vertices[i + 1] = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            uv[i + 1] = new Vector2(0.5f + 0.5f * r * MathF.Cos(a), 0.5f + 0.5f * r * MathF.Sin(a));
        }
        var triangles = new int[rim * 3];
        for (int i = 0; i < rim; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = 1 + (i + 1) % rim;
            triangles[i * 3 + 2] = 1 + i;
        }
        var mesh = new Mesh("Blade") { Vertices = vertices, Uv = uv };
        mesh.Triangles = triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
