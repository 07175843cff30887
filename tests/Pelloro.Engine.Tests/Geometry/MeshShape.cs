using System.Numerics;

namespace Pelloro.Engine.Tests.Geometry;

/// <summary>Checks of a mesh's shape used by several tests.</summary>
internal static class MeshShape
{
    public static float Volume(Mesh mesh) => MeshVolume.Of(mesh);

    /// <summary>
    /// A closed surface encloses the same volume wherever the origin lies; an open one does not,
    /// because the missing faces' tetrahedra are left out.
    /// </summary>
    public static bool IsClosed(Mesh mesh)
    {
        float volume = MeshVolume.Of(mesh);
        foreach (Vector3 shift in new Vector3[] { new(7, 0, 0), new(0, -5, 0), new(0, 0, 9) })
        {
            if (MathF.Abs(MeshVolume.Of(mesh, Matrix4x4.CreateTranslation(shift)) - volume) > 1e-3f)
                return false;
        }
        return true;
    }

    /// <summary>True when no vertex lies in front of any face's plane (all faces pointing outwards).</summary>
    public static bool IsConvex(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (normal.LengthSquared() < 1e-12f)
                continue;
            normal = Vector3.Normalize(normal);
            foreach (Vector3 p in v)
            {
                if (Vector3.Dot(p - v[t[i]], normal) > 1e-4f)
                    return false;
            }
        }
        return true;
    }
}
