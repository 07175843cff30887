/*
 * Ends the life of objects and components, at once or at the end of a frame. Queueing sets
 * DestroyQueued so that a target enters _destroyQueue a single time, while delayed requests wait
 * in _delayedDestroys until RunDestroys finds them due. RunDestroys then parks objects that carry
 * a pool in ReturnTo and destroys the rest. An object in a scene has its whole tree disabled
 * first, then its destroy handlers run, and only afterwards is it unlinked and marked destroyed.
 */
namespace Pelloro.Engine.Scene;

internal sealed partial class SceneWorld
{
    /// <summary>The object goes back to its pool at the end of this frame, where a destroy would happen.</summary>
    internal void QueueReturn(SceneObject sceneObject, SceneObjectPool pool)
    {
        if (sceneObject.DestroyQueued)
            return;
        sceneObject.DestroyQueued = true;
        sceneObject.ReturnTo = pool;
        _destroyQueue.Add(sceneObject);
    }

    internal void QueueDestroy(object target, float delay)
    {
        if (delay > 0f)
        {
            // Due is an absolute game time: a delay of 2 asked for at 10 falls due at 12.
            // DestroyQueued stays unset meanwhile, so an earlier destroy of the same target can
            // still be queued.
            _delayedDestroys.Add((target, Time.GameTimeExact + delay));
            return;
        }
        switch (target)
        {
            // The object already has its queue entry, so clearing ReturnTo is enough: RunDestroys
            // reads it only on reaching that entry.
            case SceneObject { DestroyQueued: true, ReturnTo: not null } returning:
                // A destroy wins over a return to the pool.
                returning.ReturnTo = null;
                break;
            case SceneObject o when !o.DestroyQueued:
                o.DestroyQueued = true;
                _destroyQueue.Add(o);
                break;
            case Component c when !c.DestroyQueued:
                c.DestroyQueued = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    /// <summary>Phase 8: destroys queued this frame and delayed ones now due, including any their handlers queue.</summary>
    internal void RunDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            // The small slack keeps rounding from costing a frame: a destroy due at 12 passes when
            // the clock reads 11.9999995.
            double now = Time.GameTimeExact + 1e-6;
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                if (_delayedDestroys[i].Due > now)
                    continue;
                QueueDestroy(_delayedDestroys[i].Target, 0f);
                // Stepping back revisits this index, where the next entry has just moved.
                _delayedDestroys.RemoveAt(i--);
            }
        }
        // Count is read again on each turn, so entries appended by destroy handlers are handled in
        // this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            if (_destroyQueue[i] is SceneObject { ReturnTo: { } pool } returned)
                pool.Park(returned);
            else if (_destroyQueue[i] is SceneObject o)
                DestroyObjectNow(o);
            else
                DestroyComponentNow((Component)_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys every object not kept across loads, at once.</summary>
    internal void DestroyAllExceptKept()
    {
        // Destroying a root removes it from Roots, which would break a loop over the live list.
        foreach (var root in RootsSnapshot())
            if (!root.SceneObject.KeptAcrossLoads)
                DestroyObjectNow(root.SceneObject);
    }

    internal void DestroyEverything()
    {
        foreach (var root in RootsSnapshot())
            DestroyObjectNow(root.SceneObject);
        // Cleared after the teardown, because handlers run by it can still add entries.
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        _pendingStarts.Clear();
        _physicsStep.Clear();
        _frame.Clear();
        _lateFrame.Clear();
    }

    internal static void DestroyObjectNow(SceneObject sceneObject)
    {
        // A parent and its child may both be queued; the parent's teardown marks the child, whose
        // own entry then stops here.
        if (sceneObject.Destroyed)
            return;
        var world = sceneObject.World;
        // An object without a world, such as a template, is unlinked and marked without running
        // handlers.
        if (world is not null)
        {
            DisableTree(world, sceneObject);
            RunDestroyHandlers(sceneObject);
        }
        var transform = sceneObject.Transform;
        if (transform.Parent is { } parent)
        {
            parent.ChildList.Remove(transform);
            parent.SceneObject.TreeChanged();
        }
        else
            world?.RemoveRoot(transform);
        MarkDestroyed(sceneObject);
    }

    internal static void DestroyComponentNow(Component component)
    {
        // A Transform goes only with its object, since the tree is linked through it.
        if (component.Destroyed || component is Transform)
            return;
        var owner = component.Owner;
        if (owner?.World is { } world)
        {
            if (component is Behaviour behaviour)
                behaviour.StopAllRoutines();
            world.Deactivate(component);
            // A component whose create handler never ran gets no destroy handler either.
            if (component.Created)
                RunDestroy(component);
        }
        if (owner is not null)
        {
            owner.Components.Remove(component);
            owner.TreeChanged();
        }
        component.Destroyed = true;
    }

    private static void DisableTree(SceneWorld world, SceneObject sceneObject)
    {
        world.DeactivateObject(sceneObject);
        var children = sceneObject.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            DisableTree(world, children[i].SceneObject);
    }

    private static void RunDestroyHandlers(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        // Indexed because a handler may change the list, which would make a foreach throw.
        for (int i = 0; i < components.Count; i++)
            if (components[i].Created && !components[i].Destroyed && components[i] is not Transform)
                RunDestroy(components[i]);
        var children = sceneObject.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            RunDestroyHandlers(children[i].SceneObject);
    }

    private static void RunDestroy(Component component)
    {
        try
        {
            component.RunDestroy();
        }
        catch (Exception e)
        {
            // Logged and swallowed so that one failing handler does not stop the rest of the
            // teardown.
            Log.Exception(e);
        }
    }

    private static void MarkDestroyed(SceneObject sceneObject)
    {
        sceneObject.Destroyed = true;
        sceneObject.HierarchyActive = false;
        foreach (var component in sceneObject.Components)
        {
            component.Destroyed = true;
            // Deactivate skips a Transform, so its Live flag is cleared here.
            component.Live = false;
        }
        foreach (var child in sceneObject.Transform.ChildList)
            MarkDestroyed(child.SceneObject);
    }
}
