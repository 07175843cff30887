namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// Hands contact and trigger reports to the enabled handler components of a collider's object and, for a
/// child collider, of its body's object. A failing handler is logged and the others still run.
/// </summary>
internal static class HandlerDispatch
{
    // One call per kind of report, in the order of ContactEvent (enter, stay, exit).
    private static readonly Action<IContactHandler, Contact>[] ContactCalls =
        [static (h, c) => h.OnContactEnter(c), static (h, c) => h.OnContactStay(c), static (h, c) => h.OnContactExit(c)];

    private static readonly Action<ITriggerHandler, Collider>[] TriggerCalls =
        [static (h, c) => h.OnTriggerEnter(c), static (h, c) => h.OnTriggerStay(c), static (h, c) => h.OnTriggerExit(c)];

    private static readonly Action<IContactHandler2D, Contact2D>[] ContactCalls2D =
        [static (h, c) => h.OnContactEnter2D(c), static (h, c) => h.OnContactStay2D(c), static (h, c) => h.OnContactExit2D(c)];

    private static readonly Action<ITriggerHandler2D, Collider2D>[] TriggerCalls2D =
        [static (h, c) => h.OnTriggerEnter2D(c), static (h, c) => h.OnTriggerStay2D(c), static (h, c) => h.OnTriggerExit2D(c)];

    public static void Contact(Collider receiver, ContactEvent kind, ContactTracker3D.Pair pair)
    {
        var handlers = Receivers<IContactHandler>(receiver.SceneObject, receiver.Body?.Transform.SceneObject);
        if (handlers.Length > 0)
            Call(handlers, pair.For(receiver), ContactCalls[(int)kind]);
    }

    public static void Trigger(Collider receiver, Collider other, ContactEvent kind) =>
        Call(Receivers<ITriggerHandler>(receiver.SceneObject, receiver.Body?.Transform.SceneObject), other, TriggerCalls[(int)kind]);

    public static void Contact2D(Collider2D receiver, ContactEvent kind, ContactTracker2D.Pair pair)
    {
        var handlers = Receivers<IContactHandler2D>(receiver.SceneObject, receiver.BodyObject);
        if (handlers.Length > 0)
            Call(handlers, pair.For(receiver), ContactCalls2D[(int)kind]);
    }

    public static void Trigger2D(Collider2D receiver, Collider2D other, ContactEvent kind) =>
        Call(Receivers<ITriggerHandler2D>(receiver.SceneObject, receiver.BodyObject), other, TriggerCalls2D[(int)kind]);

    public static void PointerDown(RaycastHit hit) =>
        Call(Receivers<IPointerDownHandler3D>(hit.Collider.SceneObject, hit.Collider.Body?.Transform.SceneObject), hit,
            static (h, at) => h.OnPointerDown3D(at));

    private static void Call<T, TArgument>(T[] handlers, TArgument argument, Action<T, TArgument> call)
    {
        foreach (var handler in handlers)
        {
            try
            {
                call(handler, argument);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// The handlers, as an array: a handler may add or remove components of the objects while the others
    /// still wait for their call.
    /// </summary>
    private static T[] Receivers<T>(SceneObject? own, SceneObject? bodyObject) where T : class
    {
        if (!Has<T>(own) && (bodyObject == own || !Has<T>(bodyObject)))
            return [];
        var list = Scratch<T>.List;
        list.Clear();
        Collect(own, list);
        if (bodyObject != own)
            Collect(bodyObject, list);
        var found = list.ToArray();
        list.Clear();
        return found;
    }

    /// <summary>Most objects have no handler; this check costs no allocation.</summary>
    public static bool Has<T>(SceneObject? target) where T : class
    {
        if (target is null)
            return false;
        foreach (var component in target.Components)
            if (component is T)
                return true;
        return false;
    }

    private static void Collect<T>(SceneObject? target, List<T> into) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        foreach (var component in target.Components)
            if (component is T handler && component.IsActiveAndEnabled)
                into.Add(handler);
    }

    private static class Scratch<T>
    {
        public static readonly List<T> List = [];
    }
}
