namespace Pelloro.Engine.Scene;

/// <summary>
/// Copies of one template used again instead of being destroyed and made afresh (a stream of short-lived
/// objects). A copy given back stays in play to the end of the frame, where a destroy would happen, and then waits
/// inactive where it is. Taken again, it is placed and started as a new copy is: the template's placement under the
/// parent, the parent's last child, its enable handlers at once and its start handlers before its next step. Its
/// components keep their fields, which the taker sets as it would a new copy's.
/// </summary>
public sealed class SceneObjectPool(SceneObject template)
{
    private readonly Stack<SceneObject> _idle = new();

    /// <summary>A waiting copy, or a new one, under <paramref name="parent"/> keeping the template's placement as its world placement.</summary>
    public SceneObject Take(Transform parent)
    {
        while (_idle.TryPop(out var copy))
        {
            if (copy.Destroyed)
                continue;
            var t = copy.Transform;
            var from = template.Transform;
            t.SetParent(null, keepWorld: false);
            t.SetLocal(from.LocalPosition, from.LocalRotation, from.LocalScale);
            t.SetParent(parent, keepWorld: true);
            StartAgain(copy);
            copy.SetActive(true);
            return copy;
        }
        var made = SceneObject.Instantiate(template);
        made.Transform.SetParent(parent, keepWorld: true);
        return made;
    }

    /// <summary>Gives the copy back at the end of this frame; a destroy asked for meanwhile still destroys it.</summary>
    public void Return(SceneObject copy)
    {
        if (copy.Destroyed)
            return;
        if (copy.World is { } world)
            world.QueueReturn(copy, this);
        else
            SceneObject.Destroy(copy);
    }

    internal void Park(SceneObject copy)
    {
        copy.ReturnTo = null;
        copy.DestroyQueued = false;
        if (copy.Destroyed)
            return;
        copy.SetActive(false);
        Forget(copy);
        _idle.Push(copy);
    }

    /// <summary>What a destroy ends, parking ends too: calls still due.</summary>
    private static void Forget(SceneObject copy)
    {
        foreach (var component in copy.Components)
            if (component is Behaviour behaviour)
                behaviour.CancelAllScheduled();
        foreach (var child in copy.Transform.ChildList)
            Forget(child.SceneObject);
    }

    private static void StartAgain(SceneObject copy)
    {
        foreach (var component in copy.Components)
            if (component is not Transform)
                component.Started = false;
        foreach (var child in copy.Transform.ChildList)
            StartAgain(child.SceneObject);
    }
}
