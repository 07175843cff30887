/*
 * Delivers 3D and 2D contacts, triggers and pointer presses to components that implement the
 * matching handler interface. Each public dispatch method serves one receiving side, so a pair
 * needs a call per collider. Receivers takes a snapshot of the handlers on the collider's object
 * and then on its body's object, and the method calls them in that order, each in its own try
 * block. The snapshots are gathered in one static list per handler type, without a lock, so
 * dispatch has to stay on one thread.
 */
namespace Pelloro.Engine.Physics;

/// <summary>
/// Hands contact and trigger reports to the enabled handler components of a collider's object and, for a
/// child collider, of its body's object. A failing handler is logged and the others still run.
/// </summary>
internal static class HandlerDispatch
{
    public static void Contact(Collider receiver, ContactEvent kind, ContactTracker3D.Pair pair)
    {
        var handlers = Receivers<IContactHandler>(receiver.SceneObject, receiver.Body?.Transform.SceneObject);
        if (handlers.Length == 0)
            return;
        // The report is fetched only once a handler is known to exist, and all handlers of this
        // receiver get the same instance.
        var contact = pair.For(receiver);
        foreach (var handler in handlers)
        {
            try
            {
                if (kind == ContactEvent.Enter)
                    handler.OnContactEnter(contact);
                else if (kind == ContactEvent.Stay)
                    handler.OnContactStay(contact);
                else
                    handler.OnContactExit(contact);
            }
            catch (Exception e)
            {
                // Catching inside the loop, not around it, is what lets the remaining handlers run
                // after one throws.
                Log.Exception(e);
            }
        }
    }

    public static void Trigger(Collider receiver, Collider other, ContactEvent kind)
    {
        foreach (var handler in Receivers<ITriggerHandler>(receiver.SceneObject, receiver.Body?.Transform.SceneObject))
        {
            try
            {
                if (kind == ContactEvent.Enter)
                    handler.OnTriggerEnter(other);
                else if (kind == ContactEvent.Stay)
                    handler.OnTriggerStay(other);
                else
                    handler.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void Contact2D(Collider2D receiver, ContactEvent kind, ContactTracker2D.Pair pair)
    {
        // BodyObject falls back to the collider's own object when there is no Rigidbody2D, and
        // Receivers then searches that object only once.
        var handlers = Receivers<IContactHandler2D>(receiver.SceneObject, receiver.BodyObject);
        if (handlers.Length == 0)
            return;
        var contact = pair.For(receiver);
        foreach (var handler in handlers)
        {
            try
            {
                if (kind == ContactEvent.Enter)
                    handler.OnContactEnter2D(contact);
                else if (kind == ContactEvent.Stay)
                    handler.OnContactStay2D(contact);
                else
                    handler.OnContactExit2D(contact);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void Trigger2D(Collider2D receiver, Collider2D other, ContactEvent kind)
    {
        foreach (var handler in Receivers<ITriggerHandler2D>(receiver.SceneObject, receiver.BodyObject))
        {
            try
            {
                if (kind == ContactEvent.Enter)
                    handler.OnTriggerEnter2D(other);
                else if (kind == ContactEvent.Stay)
                    handler.OnTriggerStay2D(other);
                else
                    handler.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// The hit collider is the receiver here, and the handlers get the whole hit.
    /// </summary>
    public static void PointerDown(RaycastHit hit)
    {
        foreach (var handler in Receivers<IPointerDownHandler3D>(hit.Collider.SceneObject, hit.Collider.Body?.Transform.SceneObject))
        {
            try
            {
                handler.OnPointerDown3D(hit);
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
        // Leaves early without touching the list when neither object has a handler. With no body,
        // bodyObject is null and Has returns false for it.
        if (!Has<T>(own) && (bodyObject == own || !Has<T>(bodyObject)))
            return [];
        var list = Scratch<T>.List;
        list.Clear();
        Collect(own, list);
        // When the body sits on the collider's own object, a second pass would call each handler
        // twice.
        if (bodyObject != own)
            Collect(bodyObject, list);
        // The copy is made before any handler runs, so a handler that sets off another dispatch
        // can reuse the list without disturbing this round. Clearing it afterwards keeps the
        // static list from holding on to components.
        var found = list.ToArray();
        list.Clear();
        return found;
    }

    /// <summary>Most objects have no handler; this check costs no allocation.</summary>
    public static bool Has<T>(SceneObject? target) where T : class
    {
        if (target is null)
            return false;
        // Disabled components count here too, so Receivers can pass this check and still return an
        // empty array after Collect filters them.
        foreach (var component in target.Components)
            if (component is T)
                return true;
        return false;
    }

    private static void Collect<T>(SceneObject? target, List<T> into) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        // The enabled state is read now, before the first call of the round, not again before each
        // handler's turn.
        foreach (var component in target.Components)
            if (component is T handler && component.IsActiveAndEnabled)
                into.Add(handler);
    }

    /// <summary>
    /// A generic static class has separate statics per T, so each handler interface gets its own
    /// list, which keeps its capacity between calls.
    /// </summary>
    private static class Scratch<T>
    {
        public static readonly List<T> List = [];
    }
}
