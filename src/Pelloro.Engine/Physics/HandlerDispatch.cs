namespace Pelloro.Engine.Physics;

/// <summary>
/// Hands contact and trigger reports to the enabled handler components of a collider's object and, for a
/// child collider, of its body's object. A failing handler is logged and the others still run.
/// </summary>
internal static class HandlerDispatch
{
    public static void Contact(Collider receiver, Collider other, ContactEvent kind, ContactTracker3D.Pair pair)
    {
        var handlers = Receivers<IContactHandler>(receiver.SceneObject, receiver.Body?.Transform.SceneObject);
        if (handlers.Count == 0)
            return;
        var contact = pair.For(receiver);
        foreach (var handler in handlers)
            Run(() =>
            {
                switch (kind)
                {
                    case ContactEvent.Enter: handler.OnContactEnter(contact); break;
                    case ContactEvent.Stay: handler.OnContactStay(contact); break;
                    default: handler.OnContactExit(contact); break;
                }
            });
    }

    public static void Trigger(Collider receiver, Collider other, ContactEvent kind)
    {
        foreach (var handler in Receivers<ITriggerHandler>(receiver.SceneObject, receiver.Body?.Transform.SceneObject))
            Run(() =>
            {
                switch (kind)
                {
                    case ContactEvent.Enter: handler.OnTriggerEnter(other); break;
                    case ContactEvent.Stay: handler.OnTriggerStay(other); break;
                    default: handler.OnTriggerExit(other); break;
                }
            });
    }

    public static void Contact2D(Collider2D receiver, Collider2D other, ContactEvent kind, ContactTracker2D.Pair pair)
    {
        var handlers = Receivers<IContactHandler2D>(receiver.SceneObject, receiver.BodyObject);
        if (handlers.Count == 0)
            return;
        var contact = pair.For(receiver);
        foreach (var handler in handlers)
            Run(() =>
            {
                switch (kind)
                {
                    case ContactEvent.Enter: handler.OnContactEnter2D(contact); break;
                    case ContactEvent.Stay: handler.OnContactStay2D(contact); break;
                    default: handler.OnContactExit2D(contact); break;
                }
            });
    }

    public static void Trigger2D(Collider2D receiver, Collider2D other, ContactEvent kind)
    {
        foreach (var handler in Receivers<ITriggerHandler2D>(receiver.SceneObject, receiver.BodyObject))
            Run(() =>
            {
                switch (kind)
                {
                    case ContactEvent.Enter: handler.OnTriggerEnter2D(other); break;
                    case ContactEvent.Stay: handler.OnTriggerStay2D(other); break;
                    default: handler.OnTriggerExit2D(other); break;
                }
            });
    }

    public static void PointerDown(RaycastHit hit)
    {
        foreach (var handler in Receivers<IPointerDownHandler3D>(hit.Collider.SceneObject, hit.Collider.Body?.Transform.SceneObject))
            Run(() => handler.OnPointerDown3D(hit));
    }

    private static List<T> Receivers<T>(SceneObject? own, SceneObject? bodyObject) where T : class
    {
        var list = new List<T>();
        Collect(own, list);
        if (bodyObject != own)
            Collect(bodyObject, list);
        return list;
    }

    private static void Collect<T>(SceneObject? target, List<T> into) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        foreach (var handler in target.GetComponents<T>())
            if (handler is Component { IsActiveAndEnabled: true })
                into.Add(handler);
    }

    private static void Run(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
