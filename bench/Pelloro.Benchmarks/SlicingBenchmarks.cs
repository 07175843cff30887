using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelloro.Engine.Geometry;

namespace Pelloro.Benchmarks;

/// <summary>Cutting a 1,000-triangle closed mesh by a slanted plane.</summary>
[MemoryDiagnoser]
public class SlicingBenchmarks
{
    private readonly Mesh _mesh = TubeOf1000Triangles();
    private readonly Plane _plane = new(Vector3.Normalize(new Vector3(1, 0.3f, 0.2f)), -2.1f);

    /// <summary>The split and both caps, the part that runs on the worker thread.</summary>
    [Benchmark]
    public int SplitOnWorker() => MeshSplitter.Split(_mesh, _plane).Negative.VertexCount;

    // 20 sides and 13 bones: 25 rings, 24 × 40 side triangles and 2 × 20 cap triangles.
    private static Mesh TubeOf1000Triangles()
    {
        Mesh mesh = new CylinderMeshGenerator(20).Build(0.5f, 4, 13).Mesh;
        if (mesh.TriangleCount != 1000)
            throw new InvalidOperationException($"The benchmark mesh has {mesh.TriangleCount} triangles, not 1000.");
        return mesh;
    }
}
