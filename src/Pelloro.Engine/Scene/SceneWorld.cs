namespace Pelloro.Engine.Scene;

/// <summary>
/// The live scene of one host: its root objects, the components each phase visits, the starts still to
/// run, and the destroys waiting for the end of the frame. Main thread only.
/// </summary>
internal sealed partial class SceneWorld
{
    private static SceneWorld? _detached;

    internal readonly List<Transform> Roots = new();

    private readonly ComponentList _physicsStep = new(ComponentList.Phase.PhysicsStep);
    private readonly ComponentList _frame = new(ComponentList.Phase.Frame);
    private readonly ComponentList _lateFrame = new(ComponentList.Phase.LateFrame);
    private readonly List<Component> _pendingStarts = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(object Target, double Due)> _delayedDestroys = new();
    private int _batchDepth;

    /// <summary>
    /// Grows whenever a transform of this scene moves, turns, scales or changes parent: physics queries skip
    /// re-reading the poses of every body while nothing can have moved since the last query.
    /// </summary>
    internal int TransformChanges;

    /// <summary>Grows whenever an object of this scene is given a layer; queries skip re-reading layers otherwise.</summary>
    internal int LayerChanges;

    /// <summary>
    /// Grows whenever an object of this scene gains or loses a component (or its tree changes otherwise): the
    /// physics step skips asking every collider for contact handlers while none can have come or gone.
    /// </summary>
    internal int TreeChanges;

    /// <summary>Nesting of template builds: objects made meanwhile belong to no scene.</summary>
    internal static int TemplateBuildDepth { get; set; }

    /// <summary>The current host's scene, or a scene that never runs frames when no host exists.</summary>
    internal static SceneWorld Current => GameHost.Current?.World ?? (_detached ??= new SceneWorld());

    internal static SceneWorld? CurrentForNewObjects => TemplateBuildDepth > 0 ? null : Current;

    internal bool IsBatching => _batchDepth > 0;

    internal Transform[] RootsSnapshot() => Roots.ToArray();

    internal void AddRoot(Transform transform) => Roots.Add(transform);

    internal void RemoveRoot(Transform transform) => Roots.Remove(transform);

    /// <summary>While a batch is open, new components wait; closing the last batch creates and enables them in tree order.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch(SceneObject? root)
    {
        if (--_batchDepth > 0)
            return;
        if (root is not null)
        {
            ActivateTree(root);
            return;
        }
        foreach (var r in RootsSnapshot())
            ActivateTree(r.SceneObject);
    }

    /// <summary>Creates and enables the component when its object is active in the scene (idempotent).</summary>
    internal void Activate(Component component)
    {
        var owner = component.Owner;
        if (_batchDepth > 0 || owner is null || component.Destroyed || !owner.HierarchyActive || owner.Destroyed)
            return;
        if (!component.Created)
        {
            component.Created = true;
            try
            {
                component.RunCreate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            if (component.Destroyed || !owner.HierarchyActive)
                return;
        }
        if (!component.EnabledFlag || component.Live)
            return;
        component.Live = true;
        var info = component.TypeInfo;
        if (info.HasPhysicsStep)
            _physicsStep.Add(component);
        if (info.HasFrame)
            _frame.Add(component);
        if (info.HasLateFrame)
            _lateFrame.Add(component);
        if (!component.Started)
        {
            if (!info.HasStart)
                component.Started = true;
            else if (!component.StartQueued)
            {
                component.StartQueued = true;
                _pendingStarts.Add(component);
            }
        }
        try
        {
            component.RunEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void Deactivate(Component component)
    {
        if (!component.Live || component is Transform)
            return;
        component.Live = false;
        _physicsStep.Remove(component);
        _frame.Remove(component);
        _lateFrame.Remove(component);
        try
        {
            component.RunDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void ActivateObject(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            Activate(components[i]);
    }

    internal void DeactivateObject(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
                behaviour.StopAllRoutines();
            Deactivate(components[i]);
        }
    }

    /// <summary>Runs the start handlers due, including those of objects the handlers make.</summary>
    internal void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var component = _pendingStarts[i];
            component.StartQueued = false;
            if (component.Started || component.Destroyed || !component.Live)
                continue;
            component.Started = true;
            try
            {
                component.RunStart();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        _pendingStarts.Clear();
    }

    internal void VisitPhysicsStep() => _physicsStep.Visit();

    internal void VisitFrame() => _frame.Visit();

    internal void VisitLateFrame() => _lateFrame.Visit();

    internal void SendAppPause(bool paused)
    {
        foreach (var root in RootsSnapshot())
            SendAppPause(root.SceneObject, paused);
    }

    private static void SendAppPause(SceneObject sceneObject, bool paused)
    {
        if (!sceneObject.ActiveInHierarchy)
            return;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.TypeInfo.HasAppPause || !component.Live)
                continue;
            try
            {
                component.RunAppPause(paused);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        foreach (var child in sceneObject.Transform.Children)
            SendAppPause(child.SceneObject, paused);
    }

    private void ActivateTree(SceneObject sceneObject)
    {
        if (!sceneObject.HierarchyActive || sceneObject.Destroyed)
            return;
        ActivateObject(sceneObject);
        var children = sceneObject.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            ActivateTree(children[i].SceneObject);
    }
}
