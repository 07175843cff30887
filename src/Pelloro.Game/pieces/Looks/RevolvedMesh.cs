using System.Numerics;

namespace Pelloro;

/// <summary>A surface turned about the local y axis from a profile of (radius, height) points, closed all round.</summary>
public static class RevolvedMesh
{
    /// <param name="uv">The texture point of profile point p at segment s (0 … <paramref name="segments"/>).</param>
    public static Mesh Build(string name, Vector2[] profile, int segments, Func<int, int, Vector2> uv)
    {
        int rows = profile.Length, perRow = segments + 1;
        var vertices = new Vector3[rows * perRow];
        var uvs = new Vector2[vertices.Length];
        for (int p = 0; p < rows; p++)
        {
            for (int s = 0; s <= segments; s++)
            {
                float angle = MathF.Tau * s / segments;
                vertices[p * perRow + s] = new Vector3(profile[p].X * MathF.Cos(angle), profile[p].Y, profile[p].X * MathF.Sin(angle));
                uvs[p * perRow + s] = uv(p, s);
            }
        }
        var triangles = new int[(rows - 1) * segments * 6];
        int t = 0;
        for (int p = 0; p + 1 < rows; p++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = p * perRow + s, b = a + perRow;
                triangles[t++] = a;
                triangles[t++] = a + 1;
                triangles[t++] = b;
                triangles[t++] = a + 1;
                triangles[t++] = b + 1;
                triangles[t++] = b;
            }
        }
        var mesh = new Mesh(name) { Vertices = vertices, Uv = uvs };
        mesh.Triangles = triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
