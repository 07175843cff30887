using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>Enclosed volume of a closed mesh, from the signed tetrahedra its faces span with the origin.</summary>
internal static class MeshVolume
{
    /// <summary>The volume after <paramref name="toWorld"/> (so scale counts); negative when the faces point inwards.</summary>
    public static float Of(Mesh mesh, Matrix4x4 toWorld)
    {
        Vector3[] vertices = mesh.Vertices;
        int[] triangles = mesh.Triangles;
        double volume = 0;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = Vector3.Transform(vertices[triangles[t]], toWorld);
            Vector3 b = Vector3.Transform(vertices[triangles[t + 1]], toWorld);
            Vector3 c = Vector3.Transform(vertices[triangles[t + 2]], toWorld);
            volume += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return (float)(volume / 6);
    }

    public static float Of(Mesh mesh) => Of(mesh, Matrix4x4.Identity);
}
