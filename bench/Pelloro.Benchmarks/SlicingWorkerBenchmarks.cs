using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>The split of the 1,000-triangle mesh and both caps, the part that runs on the worker thread.</summary>
[MemoryDiagnoser]
public class SlicingWorkerBenchmarks
{
    internal static readonly Plane SlantedPlane = new(Vector3.Normalize(new Vector3(1, 0.3f, 0.2f)), -2.1f);

    private readonly Mesh _mesh = TubeOf1000Triangles();

    [Benchmark]
    public int SplitOnWorker() => MeshSplitter.Split(_mesh, SlantedPlane).Negative.VertexCount;

    // 20 sides and 13 bones: 25 rings, 24 × 40 side triangles and 2 × 20 cap triangles.
    internal static Mesh TubeOf1000Triangles()
    {
        Mesh mesh = new CylinderMeshGenerator(20).Build(0.5f, 4, 13).Mesh;
        if (mesh.TriangleCount != 1000)
            throw new InvalidOperationException($"The benchmark mesh has {mesh.TriangleCount} triangles, not 1000.");
        return mesh;
    }
}
