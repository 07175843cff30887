using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// Slicing a board with a 1,000-triangle mesh (as render mesh and collider) by a slanted plane: the main
/// thread's two parts, each on a fresh board. Warm-up is long so the measured code is fully compiled.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(100)]
[IterationCount(200)]
public class SlicingBenchmarks
{
    private readonly Mesh _mesh = SlicingWorkerBenchmarks.TubeOf1000Triangles();
    private readonly Plane _plane = SlicingWorkerBenchmarks.SlantedPlane;
    private GameHost? _host;
    private SceneObject? _board;
    private SliceData? _data;

    [GlobalSetup]
    public void StartHost() => _host = new GameHost();

    [GlobalCleanup]
    public void StopHost() => _host?.Dispose();

    /// <summary>A fresh board for every slice: a mesh filter and a mesh collider sharing the mesh, on a body.</summary>
    [IterationSetup]
    public void MakeBoard()
    {
        _board = new SceneObject("Board");
        _board.Transform.Position = new Vector3(0, 0, 4);
        _board.AddComponent<MeshFilter>().SharedMesh = _mesh;
        _board.AddComponent<MeshCollider>().SharedMesh = _mesh;
        _board.AddComponent<Rigidbody>().Mass = 1;
        _data = Prepare();
        _data.Components.Split();
    }

    [IterationCleanup]
    public void RemoveBoard()
    {
        SceneObject.DestroyNow(_board);
        SceneObject.DestroyNow(SceneObject.Find("Board"));
        _host!.Step();
    }

    /// <summary>Main thread, at the start: the meshes are gathered and copied for the worker.</summary>
    [Benchmark]
    public SliceData PrepareOnMainThread() => Prepare();

    /// <summary>Main thread, in the next frame: the copy is made and both pieces get their meshes, colliders and masses.</summary>
    [Benchmark]
    public SliceResult ApplyOnMainThread() => _data!.Components.Apply(_data);

    private SliceData Prepare() => new(_plane, new SliceComponentManager(_board!, _plane, _board!.GetComponentsInChildren<Collider>(true)));
}
