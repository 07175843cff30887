using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>
/// The meshes of one object and its children that a slice cuts: every mesh filter, and the mesh colliders
/// among the given colliders. Made on the main thread (it copies the meshes, so the worker never reads
/// live data); the split runs on a worker; the pieces are put in place on the main thread again.
/// </summary>
public sealed class SliceComponentManager
{
    private readonly List<(MeshSlot Slot, SplitJob Job)> _slots = [];
    private readonly List<SplitJob> _jobs = [];

    public SliceComponentManager(SceneObject sceneObject, Plane plane, IReadOnlyList<Collider> colliders)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        SceneObject = sceneObject;
        Plane = plane;
        if (!MeshSplitter.IsUsable(plane))
            return;
        foreach (MeshFilter filter in sceneObject.GetComponentsInChildren<MeshFilter>(true))
            Add(filter);
        foreach (Collider collider in colliders)
        {
            if (collider is MeshCollider && IsWithin(collider.Transform, sceneObject.Transform))
                Add(collider);
        }
    }

    public SceneObject SceneObject { get; }

    /// <summary>The cutting plane in world space.</summary>
    public Plane Plane { get; }

    internal void Split()
    {
        foreach (SplitJob job in _jobs)
            job.Run();
    }

    /// <summary>Puts the pieces in place; main thread, after <see cref="Split"/>.</summary>
    internal SliceResult Apply(SliceData data)
    {
        if (!_jobs.Exists(j => j.Result?.IsCut == true) || SceneObject.IsDestroyed)
            return new SliceResult(false, SceneObject, null, data);

        Transform transform = SceneObject.Transform;
        SceneObject copy = SceneObject.Instantiate(SceneObject, transform.Position, transform.Rotation, transform.Parent);
        foreach ((MeshSlot slot, SplitJob job) in _slots)
        {
            Component? twin = slot.TwinIn(copy);
            MeshSlot.Assign(slot.Owner, job.NegativeMesh);
            if (twin is not null)
                MeshSlot.Assign(twin, job.PositiveMesh);
        }
        ShareMass(SceneObject.GetComponent<Rigidbody>(), copy.GetComponent<Rigidbody>());
        return new SliceResult(true, SceneObject, copy, data);
    }

    // The mass splits as the volume does, judged by the collider meshes (the render meshes when there are none).
    private void ShareMass(Rigidbody? negative, Rigidbody? positive)
    {
        if (negative is null || positive is null)
            return;
        bool anyCollider = _slots.Exists(s => s.Slot.IsCollider);
        float negVolume = 0, posVolume = 0;
        foreach (SplitJob job in _jobs)
        {
            if (anyCollider && !_slots.Exists(s => s.Job == job && s.Slot.IsCollider))
                continue;
            negVolume += job.NegativeVolume;
            posVolume += job.PositiveVolume;
        }
        if (negVolume + posVolume <= 0)
            return;
        float mass = negative.Mass;
        negative.Mass = mass * negVolume / (negVolume + posVolume);
        positive.Mass = mass * posVolume / (negVolume + posVolume);
    }

    private static bool IsWithin(Transform transform, Transform root)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (t == root)
                return true;
        }
        return false;
    }

    private void Add(Component component)
    {
        MeshSlot? slot = MeshSlot.Of(component, SceneObject);
        if (slot is null)
            return;
        Transform transform = component.Transform;
        // A filter and a collider sharing one mesh on one object share its pieces too.
        SplitJob? job = _jobs.Find(j => ReferenceEquals(j.Source, slot.Mesh) && j.Transform == transform);
        if (job is null)
        {
            job = new SplitJob(slot.Mesh, transform, Plane);
            _jobs.Add(job);
        }
        _slots.Add((slot, job));
    }

    /// <summary>One mesh in one object's space, cut on the worker.</summary>
    private sealed class SplitJob(Mesh source, Transform transform, Plane worldPlane)
    {
        private readonly Plane _localPlane = Plane.Transform(worldPlane, transform.WorldToLocal);
        private readonly Matrix4x4 _toWorld = transform.LocalToWorld;

        public Mesh Source { get; } = source;

        public Transform Transform { get; } = transform;

        public Mesh Snapshot { get; } = source.Copy();

        public MeshSplit? Result { get; private set; }

        /// <summary>The mesh of the negative piece: the half, the whole mesh when it lies on that side, else null.</summary>
        public Mesh? NegativeMesh => Result is null ? Source : Result.IsCut ? Result.Negative : OnNegativeSide ? Source : null;

        public Mesh? PositiveMesh => Result is null ? null : Result.IsCut ? Result.Positive : OnNegativeSide ? null : Source;

        public float NegativeVolume => NegativeMesh is { } mesh ? MathF.Abs(MeshVolume.Of(mesh, _toWorld)) : 0;

        public float PositiveVolume => PositiveMesh is { } mesh ? MathF.Abs(MeshVolume.Of(mesh, _toWorld)) : 0;

        // An uncut mesh stays whole with the side that holds (most of) its triangles.
        private bool OnNegativeSide => Result!.Negative.TriangleCount >= Result.Positive.TriangleCount;

        public void Run() => Result = MeshSplitter.Split(Snapshot, _localPlane);
    }
}
