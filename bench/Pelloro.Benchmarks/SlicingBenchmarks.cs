using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// Slicing a board with a 1,000-triangle mesh (as render mesh and collider) by a slanted plane: the main
/// thread's two parts and the worker's part between them, each on a fresh board. The main thread's second part
/// runs through the first physics step after the slice, where the pieces' colliders are rebuilt. Warm-up is long
/// so the measured code is fully compiled.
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

    /// <summary>A fresh board for every slice: a mesh filter and a mesh collider sharing the mesh, on a body; split already.</summary>
    [IterationSetup(Targets = [nameof(PrepareOnMainThread), nameof(ApplyThroughFirstPhysicsStep)])]
    public void MakeBoard()
    {
        MakeUnsplitBoard();
        _data!.Components.Split();
    }

    [IterationSetup(Target = nameof(SplitWithHullsOnWorker))]
    public void MakeUnsplitBoard()
    {
        _board = new SceneObject("Board");
        _board.Transform.Position = new Vector3(0, 0, 4);
        _board.AddComponent<MeshFilter>().SharedMesh = _mesh;
        _board.AddComponent<MeshCollider>().SharedMesh = _mesh;
        _board.AddComponent<Rigidbody>().Mass = 1;
        _data = Prepare();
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

    /// <summary>The worker's part: the split of the mesh, the pieces' volumes and their hulls for the collider.</summary>
    [Benchmark]
    public void SplitWithHullsOnWorker() => _data!.Components.Split();

    /// <summary>
    /// Main thread, in the next frame: the copy is made, both pieces get their meshes, colliders and masses, and
    /// the physics step that follows rebuilds the pieces' bodies.
    /// </summary>
    [Benchmark]
    public SliceResult ApplyThroughFirstPhysicsStep()
    {
        SliceResult result = _data!.Components.Apply(_data);
        PhysicsScene.Current.OnPhysicsStep(Time.FixedStep);
        return result;
    }

    private SliceData Prepare() => new(_plane, new SliceComponentManager(_board!, _plane, _board!.GetComponentsInChildren<Collider>(true)));
}
