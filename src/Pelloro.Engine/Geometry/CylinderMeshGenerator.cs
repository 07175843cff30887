using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>
/// The rope kind: a capped tube with <see cref="Sides"/> sides. It has 2 × max(1, bones − 1) + 1 rings
/// (one at every bone and one halfway between neighbours), each with Sides + 1 vertices (the seam is
/// doubled for the texture), and two end caps of Sides + 1 vertices: (rings + 2) × (Sides + 1) vertices.
/// </summary>
public sealed class CylinderMeshGenerator : RopeMeshGenerator
{
    public CylinderMeshGenerator(int sides = 8, float startRadius = 0, float endRadius = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        Sides = sides;
        StartRadius = startRadius;
        EndRadius = endRadius;
    }

    public int Sides { get; }

    /// <summary>Radius at x = 0; 0 or less takes the radius given to the build.</summary>
    public float StartRadius { get; set; }

    /// <summary>Radius at x = length; 0 or less takes the radius given to the build.</summary>
    public float EndRadius { get; set; }

    private static int RingCount(int boneCount) => 2 * Math.Max(1, boneCount - 1) + 1;

    private protected override Mesh BuildMesh(float radius, float length, BoneLayout bones)
    {
        float r0 = StartRadius > 0 ? StartRadius : radius, r1 = EndRadius > 0 ? EndRadius : radius;
        int rings = RingCount(bones.Count), perRing = Sides + 1;
        var builder = new MeshBuilder(true, (rings + 2) * perRing);
        float slope = length > 0 ? (r0 - r1) / length : 0;

        for (int k = 0; k < rings; k++)
        {
            float t = k / (float)(rings - 1), x = t * length, r = r0 + (r1 - r0) * t;
            BoneWeight weight = bones.WeightAt(x);
            for (int j = 0; j < perRing; j++)
            {
                (float sin, float cos) = MathF.SinCos(j * MathF.Tau / Sides);
                Vector3 normal = Vector3.Normalize(new Vector3(slope, cos, sin));
                builder.AddVertex(new Vector3(x, r * cos, r * sin), normal, new Vector2(t, j / (float)Sides), weight);
            }
        }
        for (int k = 0; k + 1 < rings; k++)
        {
            for (int j = 0; j < Sides; j++)
            {
                int a = k * perRing + j, b = a + 1, c = a + perRing, d = c + 1;
                builder.AddTriangle(a, b, c);
                builder.AddTriangle(b, d, c);
            }
        }
        AddCap(builder, 0, r0, -1, bones.WeightAt(0));
        AddCap(builder, length, r1, 1, bones.WeightAt(length));
        return builder.ToMesh("RopeMesh", []);
    }

    private void AddCap(MeshBuilder builder, float x, float radius, int facing, BoneWeight weight)
    {
        var normal = new Vector3(facing, 0, 0);
        int centre = builder.AddVertex(new Vector3(x, 0, 0), normal, new Vector2(0.5f, 0.5f), weight);
        for (int j = 0; j < Sides; j++)
        {
            (float sin, float cos) = MathF.SinCos(j * MathF.Tau / Sides);
            builder.AddVertex(new Vector3(x, radius * cos, radius * sin), normal, new Vector2(0.5f + cos / 2, 0.5f + sin / 2), weight);
        }
        for (int j = 0; j < Sides; j++)
        {
            int a = centre + 1 + j, b = centre + 1 + (j + 1) % Sides;
            if (facing > 0)
                builder.AddTriangle(centre, a, b);
            else
                builder.AddTriangle(centre, b, a);
        }
    }
}
