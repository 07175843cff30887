namespace Pelloro.Engine.Geometry;

/// <summary>
/// A component of a sliced hierarchy that holds a mesh (a mesh filter or a mesh collider), and where
/// its counterpart sits in a copy of that hierarchy.
/// </summary>
internal sealed class MeshSlot
{
    private readonly int[] _path;
    private readonly int _ordinal;

    private MeshSlot(Component owner, Mesh mesh, int[] path, int ordinal)
    {
        Owner = owner;
        Mesh = mesh;
        _path = path;
        _ordinal = ordinal;
    }

    public Component Owner { get; }

    /// <summary>The mesh the slot held when the slice began.</summary>
    public Mesh Mesh { get; }

    public bool IsCollider => Owner is MeshCollider;

    /// <summary>A slot for a mesh filter or mesh collider with a non-empty mesh; null for anything else.</summary>
    public static MeshSlot? Of(Component component, SceneObject root)
    {
        Mesh? mesh = MeshOf(component);
        if (mesh is null || mesh.TriangleCount == 0)
            return null;
        var path = new List<int>();
        for (Transform t = component.Transform; t != root.Transform; t = t.Parent!)
            path.Add(t.SiblingIndex);
        path.Reverse();
        int ordinal = Array.FindIndex(SameType(component.SceneObject, component.GetType()), c => ReferenceEquals(c, component));
        return new MeshSlot(component, mesh, [.. path], ordinal);
    }

    /// <summary>This slot's counterpart in a copy of the hierarchy.</summary>
    public Component? TwinIn(SceneObject copyRoot)
    {
        Transform t = copyRoot.Transform;
        foreach (int index in _path)
        {
            if (index >= t.ChildCount)
                return null;
            t = t.GetChild(index);
        }
        Component[] candidates = SameType(t.SceneObject, Owner.GetType());
        return _ordinal < candidates.Length ? candidates[_ordinal] : null;
    }

    /// <summary>Gives <paramref name="component"/> a mesh; null leaves it an empty mesh and switches a collider off.</summary>
    public static void Assign(Component component, Mesh? mesh)
    {
        switch (component)
        {
            case MeshFilter filter:
                filter.SharedMesh = mesh ?? new Mesh(filter.SharedMesh?.Name ?? "");
                break;
            case MeshCollider collider:
                collider.SharedMesh = mesh ?? new Mesh(collider.SharedMesh?.Name ?? "");
                collider.Enabled = mesh is not null;
                break;
        }
    }

    private static Mesh? MeshOf(Component component) => component switch
    {
        MeshFilter filter => filter.SharedMesh,
        MeshCollider collider => collider.SharedMesh,
        _ => null,
    };

    private static Component[] SameType(SceneObject sceneObject, Type type) =>
        Array.FindAll(sceneObject.GetComponents<Component>(), c => c.GetType() == type);
}
