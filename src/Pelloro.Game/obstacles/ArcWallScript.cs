using System.Numerics;

namespace Pelloro;

/// <summary>
/// A curved wall: a thick band bent along a circular arc round the object's origin, from angle 0 to the arc
/// angle, chamfered at its back and open at its front. One generated mesh serves for drawing and as the mesh
/// collider; it belongs to this component from <see cref="Setup"/> until <see cref="CleanUp"/>.
/// </summary>
public class ArcWallScript : Behaviour
{
    private const float HalfWidth = 0.6f;
    private const float Front = 4.5f;
    private const float Back = -4.5f;
    private const float ChamferStart = -4.43f;

    /// <summary>The longest arc built: one full turn, 57 segments.</summary>
    private const float FullTurn = 2 * MathF.PI;

    public Mesh? mesh;

    /// <summary>Builds the wall for an arc of <paramref name="radius"/> over <paramref name="arcAngle"/> radians.</summary>
    public void Setup(float radius, float arcAngle)
    {
        mesh = new Mesh("ArcWall");
        if (GetComponent<MeshFilter>() is { } filter)
            filter.SharedMesh = mesh;
        float a = arcAngle < 0 ? 0.05f : arcAngle;
        if (a > FullTurn)
        {
            // Beyond a full turn the band would only lie over itself, and its mesh grows with the angle without bound.
            Log.Error($"An arc wall of {a} radians is built as a full turn");
            a = FullTurn;
        }
        int n = (int)(a * 9 + 1);
        float ro = radius + HalfWidth, ri = radius - HalfWidth;
        float b = (ro - ri) * 0.14f;
        float re = ro - b, rd = ri + b;

        var vertices = new Vector3[16 + 10 * (n + 1)];
        (float R, float Z)[] cap = [(ro, Front), (ri, Front), (ri, ChamferStart), (ro, ChamferStart), (re, ChamferStart), (rd, ChamferStart), (re, Back), (rd, Back)];
        for (int i = 0; i < 8; i++)
        {
            vertices[i] = At(cap[i].R, 0, cap[i].Z);
            vertices[8 + i] = At(cap[i].R, a, cap[i].Z);
        }
        (float R, float Z, float R2, float Z2)[] bands =
        [
            (ro, Front, ro, ChamferStart),
            (ro, ChamferStart, re, Back),
            (re, Back, rd, Back),
            (rd, Back, ri, ChamferStart),
            (ri, ChamferStart, ri, Front),
        ];
        for (int m = 0; m < 5; m++)
        {
            for (int k = 0; k <= n; k++)
            {
                float theta = a * k / n;
                int i = 16 + 2 * (m * (n + 1) + k);
                vertices[i] = At(bands[m].R, theta, bands[m].Z);
                vertices[i + 1] = At(bands[m].R2, theta, bands[m].Z2);
            }
        }

        var triangles = new int[36 + 30 * n];
        int[] caps = [0, 1, 2, 0, 2, 3, 3, 4, 6, 4, 5, 7, 4, 7, 6, 5, 2, 7, 8, 10, 9, 8, 11, 10, 11, 14, 12, 12, 15, 13, 12, 14, 15, 13, 15, 10];
        caps.CopyTo(triangles, 0);
        int t = caps.Length;
        for (int m = 0; m < 5; m++)
        {
            for (int k = 0; k < n; k++)
            {
                int p = 16 + 2 * (m * (n + 1) + k);
                triangles[t++] = p;
                triangles[t++] = p + 1;
                triangles[t++] = p + 2;
                triangles[t++] = p + 1;
                triangles[t++] = p + 3;
                triangles[t++] = p + 2;
            }
        }

        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitX);
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.Normals = normals;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        if (GetComponent<MeshCollider>() is { } collider)
            collider.SharedMesh = mesh;
    }

    /// <summary>Frees the wall's mesh.</summary>
    public void CleanUp()
    {
        if (mesh is null)
            return;
        mesh.Clear();
        mesh.Destroy();
        mesh = null;
    }

    protected override void OnDestroy() => CleanUp();

    private static Vector3 At(float r, float theta, float z) => new(r * MathF.Cos(theta), r * MathF.Sin(theta), z);
}
