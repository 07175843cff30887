namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// Whether an object carries a handler of one kind, worked out again only when its components changed.
/// Components are only ever appended or removed, so the count and the last component tell any change:
/// an added component that stays becomes the last, and removals alone lower the count.
/// </summary>
internal struct HandlerWatch
{
    // The watched object's list is read from it on every call, never kept: a copy of a collider (a slice's
    // far piece) may carry a watch whose object reference was remapped to the copy.
    private SceneObject? target;
    private int count;
    private Component? last;
    private bool has;

    /// <summary>Always asked for the same <typeparamref name="T"/> on one watch.</summary>
    public bool Has<T>(SceneObject? sceneObject) where T : class
    {
        if (sceneObject is null)
            return false;
        if (sceneObject != target)
        {
            target = sceneObject;
            count = -1;
        }
        var list = sceneObject.Components;
        var n = list.Count;
        var tail = n > 0 ? list[n - 1] : null;
        if (n != count || tail != last)
        {
            count = n;
            last = tail;
            has = HandlerDispatch.Has<T>(sceneObject);
        }
        return has;
    }
}
