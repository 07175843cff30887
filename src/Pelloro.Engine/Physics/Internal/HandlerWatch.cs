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
    private SceneObject? _target;
    private int _count;
    private Component? _last;
    private bool _has;

    /// <summary>Always asked for the same <typeparamref name="T"/> on one watch.</summary>
    public bool Has<T>(SceneObject? sceneObject) where T : class
    {
        if (sceneObject is null)
            return false;
        if (sceneObject != _target)
        {
            _target = sceneObject;
            _count = -1;
        }
        var list = sceneObject.Components;
        var n = list.Count;
        var tail = n > 0 ? list[n - 1] : null;
        if (n != _count || tail != _last)
        {
            _count = n;
            _last = tail;
            _has = HandlerDispatch.Has<T>(sceneObject);
        }
        return _has;
    }
}
