using System.Numerics;

namespace Pelloro.Engine.Scene;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and the
/// components added to it. Made with <c>new</c> it joins the current scene at once, active.
/// Objects built for a template stay outside the scene (<see cref="IsTemplate"/>) and run no handlers.
/// </summary>
public sealed partial class SceneObject
{
    internal readonly List<Component> Components = new(4);
    internal readonly SceneWorld? World;
    internal bool HierarchyActive = true;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal bool KeptAcrossLoads;

    /// <summary>The pool the object goes back to at the end of the frame instead of being destroyed.</summary>
    internal SceneObjectPool? ReturnTo;

    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        World = SceneWorld.CurrentForNewObjects;
        Transform = new Transform();
        Attach(Transform);
        Transform.Created = true;
        Transform.Started = true;
        Transform.Live = World is not null;
        World?.AddRoot(Transform);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>One tag per object; "Untagged" unless set. Compared exactly.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer number, 0 … 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Log.Error($"Layer {value} of \"{Name}\" is outside 0 … 31; kept {_layer}");
                return;
            }
            _layer = value;
            if (World is not null)
                World.LayerChanges++;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => HierarchyActive && !Destroyed;

    /// <summary>Part of a template hierarchy: outside the scene, no handlers run.</summary>
    public bool IsTemplate => World is null;

    /// <summary>True once the object has really been destroyed (end of frame, or at once for <see cref="DestroyNow(SceneObject)"/>).</summary>
    public bool IsDestroyed => Destroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(Transform))
        {
            Log.Error($"\"{Name}\" already has a Transform");
            return Transform;
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in Components)
            if (component is T match)
                return match;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in Components)
            if (component is T match)
                found.Add(match);
        return found.ToArray();
    }

    /// <summary>The first match on this object or below it, tree order; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !HierarchyActive)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in Transform.ChildList)
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>The matches on this object and below it, tree order, into <paramref name="results"/> (cleared first): no new array.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>The first match on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    public static bool operator ==(SceneObject? left, SceneObject? right)
    {
        bool leftGone = left is null || left.Destroyed;
        bool rightGone = right is null || right.Destroyed;
        if (leftGone || rightGone)
            return leftGone && rightGone;
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(SceneObject? left, SceneObject? right) => !(left == right);

    /// <summary>True for a live (not destroyed) object.</summary>
    public static implicit operator bool(SceneObject? sceneObject) => sceneObject is not null && !sceneObject.Destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;

    /// <summary>The first active object of that name in the scene, tree order; a name with '/' is a path.</summary>
    public static SceneObject? Find(string name)
    {
        if (name.Contains('/'))
            return FindByPath(name);
        foreach (var root in SceneWorld.Current.RootsSnapshot())
            if (FindActive(root, name) is { } found)
                return found;
        return null;
    }

    /// <summary>An active object by its path from a root object, for example "GameLevel/Balls".</summary>
    public static SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var root in SceneWorld.Current.RootsSnapshot())
        {
            if (root.SceneObject.Name != parts[0] || !root.SceneObject.ActiveInHierarchy)
                continue;
            var t = root;
            for (int i = 1; i < parts.Length && t is not null; i++)
                t = t.FindChild(parts[i]);
            if (t is not null && t.SceneObject.ActiveInHierarchy)
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>Destroys the object and everything below it at the end of this frame, or after a delay of game time.</summary>
    public static void Destroy(SceneObject? sceneObject, float delay = 0)
    {
        if (sceneObject is null || sceneObject.Destroyed)
            return;
        if (sceneObject.World is { } world)
            world.QueueDestroy(sceneObject, delay);
        else
            SceneWorld.DestroyObjectNow(sceneObject);
    }

    /// <summary>Removes a component at the end of this frame, or after a delay of game time.</summary>
    public static void Destroy(Component? component, float delay = 0)
    {
        if (component is null || component.Destroyed)
            return;
        if (component is Transform transform)
        {
            Destroy(transform.SceneObject, delay);
            return;
        }
        if (component.Owner?.World is { } world)
            world.QueueDestroy(component, delay);
        else
            SceneWorld.DestroyComponentNow(component);
    }

    /// <summary>Destroys at once: disable and destroy handlers run inside this call.</summary>
    public static void DestroyNow(SceneObject? sceneObject)
    {
        if (sceneObject is not null)
            SceneWorld.DestroyObjectNow(sceneObject);
    }

    /// <inheritdoc cref="DestroyNow(SceneObject)"/>
    public static void DestroyNow(Component? component)
    {
        if (component is Transform transform)
            SceneWorld.DestroyObjectNow(transform.SceneObject);
        else if (component is not null)
            SceneWorld.DestroyComponentNow(component);
    }

    /// <summary>Keeps the object's whole hierarchy when another scene is loaded.</summary>
    public static void KeepAcrossLoads(SceneObject sceneObject)
    {
        var root = sceneObject.Transform;
        while (root.Parent is not null)
            root = root.Parent;
        root.SceneObject.KeptAcrossLoads = true;
    }

    /// <summary>Copies an object (a template or a live one) with its children into the scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, null, null);

    /// <summary>Copies an object and places the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, position, rotation);

    /// <summary>Copies the component's object; answers the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component =>
        ObjectCopier.CopyComponent(component, parent, null, null);

    /// <inheritdoc cref="Instantiate{T}(T, Transform?)"/>
    public static T Instantiate<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        ObjectCopier.CopyComponent(component, parent, position, rotation);

    internal Component AddComponent(Component component)
    {
        if (Destroyed)
            Log.Error($"{component.GetType().Name} added to destroyed object \"{Name}\"");
        Attach(component);
        World?.Activate(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.Owner = this;
        Components.Add(component);
        TreeChanged();
    }

    internal void SetActiveFlag(bool active) => _activeSelf = active;

    /// <summary>Works out whether the object is active in its hierarchy now and runs the handlers of any change.</summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent?.SceneObject.HierarchyActive ?? true;
        bool now = _activeSelf && parentActive;
        if (now == HierarchyActive)
            return;
        HierarchyActive = now;
        // Once for the handlers that run now and may send messages, once for the state they leave.
        TreeChanged();
        if (World is { } world)
        {
            if (now)
                world.ActivateObject(this);
            else
                world.DeactivateObject(this);
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.RefreshActive();
        TreeChanged();
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !HierarchyActive)
            return;
        foreach (var component in Components)
            if (component is T match)
                found.Add(match);
        foreach (var child in Transform.ChildList)
            child.SceneObject.CollectInChildren(found, includeInactive);
    }

    private static SceneObject? FindActive(Transform t, string name)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
            return null;
        if (o.Name == name)
            return o;
        foreach (var child in t.ChildList)
            if (FindActive(child, name) is { } found)
                return found;
        return null;
    }
}
