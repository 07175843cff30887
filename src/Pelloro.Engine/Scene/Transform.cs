using System.Numerics;

namespace Pelloro.Engine.Scene;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to the parent, and the
/// parent-child tree. World values are worked out from the chain of parents (row-vector matrices,
/// <c>world = local × parent</c>).
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> ChildList = new();

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _localToWorld;
    private int _cachedVersion = -1;

    /// <summary>Grows on every change of this transform or of any parent's (physics spots teleports by it).</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, keepWorld: true);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler degrees (z, then x, then y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => GameMath.ToEuler(Rotation);
        set => Rotation = GameMath.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => GameMath.ToEuler(_localRotation);
        set => LocalRotation = GameMath.FromEuler(value);
    }

    /// <summary>The world scale as the product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_cachedVersion != Version)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
                _cachedVersion = Version;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public int ChildCount => ChildList.Count;

    /// <summary>A copy of the list of children, in sibling order.</summary>
    public IReadOnlyList<Transform> Children => ChildList.ToArray();

    /// <summary>The place among the parent's children (or among the scene's root objects).</summary>
    public int SiblingIndex
    {
        get => Siblings()?.IndexOf(this) ?? 0;
        set
        {
            var siblings = Siblings();
            if (siblings is null)
                return;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            _parent?.SceneObject.TreeChanged();
        }
    }

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>A descendant by its relative path of names ("Body/Face"); inactive ones included.</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment without splitting: animations look their targets up every frame.
        var t = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.IsEmpty)
                continue;
            t = t.FindChild(part);
            if (t is null)
                return null;
        }
        return t;
    }

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent)
            return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                Log.Error($"\"{Name}\" cannot become a child of its own descendant \"{parent!.Name}\"");
                return;
            }
        }
        var world = SceneObject.World;
        if (parent is not null && parent.SceneObject.World != world)
        {
            Log.Error($"\"{Name}\" and \"{parent.Name}\" are not in the same scene (one is a template); not re-parented");
            return;
        }

        Vector3 position = Position, scale = LossyScale;
        Quaternion rotation = Rotation;

        if (_parent is null)
            world?.RemoveRoot(this);
        else
        {
            _parent.ChildList.Remove(this);
            _parent.SceneObject.TreeChanged();
        }
        _parent = parent;
        if (parent is null)
            world?.AddRoot(this);
        else
        {
            parent.ChildList.Add(this);
            parent.SceneObject.TreeChanged();
        }

        if (keepWorld)
        {
            _localPosition = parent is null ? position : Vector3.Transform(position, parent.WorldToLocal);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            _localScale = parent is null ? scale : Divide(scale, parent.LossyScale);
        }
        Touch();
        SceneObject.RefreshActive();
    }

    /// <summary>Turns about an axis; the axis is local unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var turn = Quaternion.CreateFromAxisAngle(GameMath.Normalized(axis), degrees * GameMath.Deg2Rad);
        if (worldSpace)
            Rotation = turn * Rotation;
        else
            LocalRotation = _localRotation * turn;
    }

    /// <summary>Moves every child to the scene root, keeping its world placement.</summary>
    public void DetachChildren()
    {
        while (ChildList.Count > 0)
            ChildList[^1].SetParent(null, keepWorld: true);
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    internal Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in ChildList)
            if (name.SequenceEqual(child.SceneObject.Name))
                return child;
        return null;
    }

    /// <summary>Sets the local placement without the bookkeeping of a move (copies in the making).</summary>
    internal void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        Touch();
    }

    private List<Transform>? Siblings() => _parent?.ChildList ?? SceneObject.World?.Roots;

    private void Touch()
    {
        if (Owner?.World is { } world)
            world.TransformChanges++;
        Bump();
    }

    /// <summary>The one party told of this transform's changes (the 2D body it carries), if any.</summary>
    internal ITransformWatcher? Watcher { get; set; }

    private void Bump()
    {
        Version++;
        Watcher?.TransformChanged();
        for (int i = 0; i < ChildList.Count; i++)
            ChildList[i].Bump();
    }

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
