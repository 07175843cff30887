using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pelloro.Benchmarks;

/// <summary>
/// Boards of balls and crates on the plane z = 4, each in a walled box of its own, dropped and stepped for
/// 300 fixed steps, through the engine (host frames, components, transforms written back) and the same
/// scene on the 3D library alone (poses read back each step). The difference is the engine's overhead.
/// Up to 200 bodies fill one board (50 settle and sleep within the steps); larger scenes are copies of the
/// 200-body board side by side, so contacts grow with the bodies. One run of 300 steps is short, so the code
/// takes some twenty runs to reach its optimised form; the warm-up is that long, or the figures compare
/// half-compiled code. On a shared machine the fastest and the middle iteration say more than the mean, so both
/// are shown.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
[InvocationCount(1)]
[WarmupCount(30)]
[IterationCount(15)]
public class PhysicsBenchmarks
{
    public const int Steps = 300;
    private const int BoardBodies = 200;
    private const float BoardSpacing = 24f;
    private const float Dt = 1f / 60f;

    private GameHost? _host;
    private World? _world;
    private List<JRigidBody> _raw = [];
    private Vector3[] _positions = [];
    private Quaternion[] _rotations = [];

    [Params(50, 200, 800, 1600)]
    public int Bodies { get; set; }

    private int Boards => Math.Max(1, Bodies / BoardBodies);

    [IterationSetup(Target = nameof(Engine))]
    public void BuildEngineScene()
    {
        _host?.Dispose();
        _host = new GameHost();
        foreach (var (position, size) in Walls(Boards))
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = position;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        for (var i = 0; i < Bodies; i++)
        {
            var o = new SceneObject("Body" + i);
            o.Transform.Position = Start(i);
            var body = o.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            if (i % 2 == 0)
                o.AddComponent<SphereCollider>().Radius = 0.4f;
            else
                o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.6f, 0.8f);
        }
        // The engine builds its bodies' shapes before the first step; the library's scene has them built
        // when it is made, so the engine's are built here too and neither side times its building.
        PhysicsScene.Current.World3D.FlushRebuilds();
        SettleMemory();
    }

    /// <summary>Building a scene leaves garbage behind; it is collected before the steps are timed.</summary>
    private static void SettleMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [IterationSetup(Target = nameof(Library))]
    public void BuildLibraryScene()
    {
        _world?.Dispose();
        _world = new World { SolveMode = SolveMode.Deterministic };
        foreach (var (position, size) in Walls(Boards))
        {
            var wall = _world.CreateRigidBody();
            wall.AddShape(new BoxShape(size.X, size.Y, size.Z));
            wall.Position = new JVector(position.X, position.Y, position.Z);
            wall.MotionType = MotionType.Static;
            wall.Friction = 0.6f;
        }
        _raw = new List<JRigidBody>(Bodies);
        _positions = new Vector3[Bodies];
        _rotations = new Quaternion[Bodies];
        for (var i = 0; i < Bodies; i++)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(i % 2 == 0 ? new SphereShape(0.4f) : new BoxShape(0.8f, 0.6f, 0.8f));
            var p = Start(i);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.AngularZ;
            body.Damping = (0f, 0f);
            body.Friction = 0.6f;
            body.SetMassInertia(1f);
            _raw.Add(body);
        }
        SettleMemory();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _world?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "library alone, 300 steps")]
    public void Library()
    {
        for (var s = 0; s < Steps; s++)
        {
            _world!.Step(Dt, false);
            for (var i = 0; i < _raw.Count; i++)
            {
                var body = _raw[i];
                var p = body.Position;
                var q = body.Orientation;
                _positions[i] = new Vector3(p.X, p.Y, p.Z);
                _rotations[i] = new Quaternion(q.X, q.Y, q.Z, q.W);
            }
        }
    }

    [Benchmark(Description = "engine, 300 steps")]
    public void Engine() => _host!.RunFrames(Steps);

    /// <summary>Body i of its board, in rows of 20; board b lies b spacings to the right of the first.</summary>
    private static Vector3 Start(int i)
    {
        var board = i / BoardBodies;
        var slot = i % BoardBodies;
        return new(board * BoardSpacing - 9f + (slot % 20) * 0.95f, 1f + (slot / 20) * 1.1f, 4f);
    }

    private static IEnumerable<(Vector3 Position, Vector3 Size)> Walls(int boards)
    {
        for (var b = 0; b < boards; b++)
        {
            var x = b * BoardSpacing;
            yield return (new Vector3(x, -0.5f, 4), new Vector3(22, 1, 4));
            yield return (new Vector3(x - 10.5f, 10, 4), new Vector3(1, 22, 4));
            yield return (new Vector3(x + 10.5f, 10, 4), new Vector3(1, 22, 4));
        }
    }
}
