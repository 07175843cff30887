/*
 * Setup fills vertex, normal and uv arrays, gets the triangles from CreateIndexBuffer and hands
 * one Mesh to the filter and the collider. Both methods depend on the same vertex order: bottom
 * centre at 0, then the rings from bottom to top, then the top centre last. CleanUp destroys that
 * mesh and clears the field.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The mesh of a tree log: a closed cylinder of 9 rings of 16 along the local y axis, shared by the
/// object's visible mesh and its mesh collider. The obstacle's rotation lays it on the board.
/// </summary>
public class TreeLogMeshScript : Behaviour
{
    private const int Slices = 16;
    private const int Rings = 9;
    private const int VertexCount = 2 + Rings * Slices;
    /// <summary>
    /// Three indices for each of 16 + 16 cap triangles and 2 * 16 * 8 side triangles: 96 + 768 =
    /// 864. It must change with Slices or Rings.
    /// </summary>
    private const int IndexCount = 864;
    private const float Pi = 3.1415927f;
    /// <summary>
    /// A full turn divided by 16, in radians; it must follow Slices.
    /// </summary>
    private const float SliceAngle = 0.3926991f;

    public Mesh? mesh;

    /// <summary>Builds the log for diameter <paramref name="w"/> and height <paramref name="h"/>; the depth is not used.</summary>
    public void Setup(float w, float h, float d)
    {
        mesh = new Mesh();
        if (GetComponent<MeshFilter>() is { } filter)
            filter.SharedMesh = mesh;
        // A width of zero or less leaves the filter with an empty mesh and the collider untouched.
        float r = w / 2;
        if (r <= 0)
            return;

        mesh.Name = "CylinderMesh";
        var vertices = new Vector3[VertexCount];
        var normals = new Vector3[VertexCount];
        var uv = new Vector2[VertexCount];
        vertices[0] = new Vector3(0, -h / 2, 0);
        normals[0] = -Vector3.UnitY;
        for (int i = 0; i < Rings; i++)
        {
            // Dividing by Rings - 1 puts the outer rings exactly on the caps: for h = 8, y runs
            // from -4 to 4 in steps of 1.
            float y = -h / 2 + i * h / (Rings - 1);
            for (int j = 0; j < Slices; j++)
            {
                float angle = j * SliceAngle;
                int v = 1 + Slices * i + j;
                vertices[v] = new Vector3(r * MathF.Cos(angle), y, r * MathF.Sin(angle));
                // The direction from the log's centre, not from its axis; the uv below is computed
                // from it too.
                Vector3 n = Vector3.Normalize(vertices[v]);
                normals[v] = n;
                uv[v] = new Vector2(MathF.Sin(n.X) / Pi + 0.5f, MathF.Sin(n.Y) / Pi + 0.5f);
            }
        }
        vertices[VertexCount - 1] = new Vector3(0, h / 2, 0);
        normals[VertexCount - 1] = Vector3.UnitY;

        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.Triangles = CreateIndexBuffer(VertexCount, IndexCount, Slices);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        if (GetComponent<MeshCollider>() is { } collider)
            collider.SharedMesh = mesh;
    }

    /// <summary>The triangles of a capped cylinder: bottom cap, side, top cap.</summary>
    public static int[] CreateIndexBuffer(int vertexCount, int indexCount, int slices)
    {
        var indices = new int[indexCount];
        int n = 0;
        for (int i = 0; i < slices; i++)
        {
            indices[n++] = i + 1;
            indices[n++] = 0;
            indices[n++] = i == 0 ? slices : i;
        }
        // First vertex of the top ring: 146 - 16 - 1 = 129.
        int last = vertexCount - slices - 1;
        for (int j = 0; j <= last - 2; j++)
        {
            // Vertices j and j + 1 share a ring unless j is a multiple of slices; that case closes
            // the seam instead. For j = 0 it joins 1 and 16 to 17 and 32.
            if (j % slices != 0)
            {
                indices[n++] = slices + j + 1;
                indices[n++] = j + 1;
                indices[n++] = j + slices;
                indices[n++] = j + 1;
                indices[n++] = j;
                indices[n++] = slices + j;
            }
            else
            {
                indices[n++] = slices + j + 1;
                indices[n++] = j + 1;
                indices[n++] = j + 2 * slices;
                indices[n++] = j + 1;
                indices[n++] = slices + j;
                indices[n++] = 2 * slices + j;
            }
        }
        for (int i = last; i < last + slices; i++)
        {
            indices[n++] = i;
            // The ring's first vertex wraps to its last: 129 pairs with 144.
            indices[n++] = (i - 1) % slices == 0 ? slices + i - 1 : i - 1;
            indices[n++] = vertexCount - 1;
        }
        return indices;
    }

    /// <summary>Frees the generated mesh.</summary>
    public void CleanUp()
    {
        if (mesh is null)
            return;
        mesh.Destroy();
        // Makes a repeated call do nothing.
        mesh = null;
    }
}
