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

    // Contact reports kept between calls: a handler sees one only for the length of its call, and one is out
    // per report being delivered.
    private static readonly Stack<Contact> IdleContacts = new();
    private static readonly Stack<Contact2D> IdleContacts2D = new();

    public static void Contact(Collider receiver, ContactEvent kind, ContactTracker3D.Pair pair)
    {
        var handlers = Receivers<IContactHandler>(receiver.SceneObject, receiver.Body?.Transform.SceneObject);
        if (handlers is null)
            return;
        var contact = IdleContacts.Count > 0 ? IdleContacts.Pop() : new Contact();
        pair.Fill(contact, receiver);
        Call(handlers, contact, ContactCalls[(int)kind]);
        contact.Release();
        IdleContacts.Push(contact);
    }

    public static void Trigger(Collider receiver, Collider other, ContactEvent kind) =>
        Call(Receivers<ITriggerHandler>(receiver.SceneObject, receiver.Body?.Transform.SceneObject), other, TriggerCalls[(int)kind]);

    public static void Contact2D(Collider2D receiver, ContactEvent kind, ContactTracker2D.Pair pair)
    {
        var handlers = Receivers<IContactHandler2D>(receiver.SceneObject, receiver.BodyObject);
        if (handlers is null)
            return;
        var contact = IdleContacts2D.Count > 0 ? IdleContacts2D.Pop() : new Contact2D();
        pair.Fill(contact, receiver);
        Call(handlers, contact, ContactCalls2D[(int)kind]);
        contact.Release();
        IdleContacts2D.Push(contact);
    }

    public static void Trigger2D(Collider2D receiver, Collider2D other, ContactEvent kind) =>
        Call(Receivers<ITriggerHandler2D>(receiver.SceneObject, receiver.BodyObject), other, TriggerCalls2D[(int)kind]);

    public static void PointerDown(RaycastHit hit) =>
        Call(Receivers<IPointerDownHandler3D>(hit.Collider.SceneObject, hit.Collider.Body?.Transform.SceneObject), hit,
            static (h, at) => h.OnPointerDown3D(at));

    /// <summary>Calls every handler of the list, then hands the list back for the next report.</summary>
    private static void Call<T, TArgument>(List<T>? handlers, TArgument argument, Action<T, TArgument> call) where T : class
    {
        if (handlers is null)
            return;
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
        Scratch<T>.Return(handlers);
    }

    /// <summary>
    /// The handlers, in a list of their own (null when there is none): a handler may add or remove components
    /// of the objects while the others still wait for their call, and may cause another report meanwhile.
    /// </summary>
    private static List<T>? Receivers<T>(SceneObject? own, SceneObject? bodyObject) where T : class
    {
        if (!Has<T>(own) && (bodyObject == own || !Has<T>(bodyObject)))
            return null;
        var list = Scratch<T>.Rent();
        Collect(own, list);
        if (bodyObject != own)
            Collect(bodyObject, list);
        if (list.Count > 0)
            return list;
        Scratch<T>.Return(list);
        return null;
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

    /// <summary>Handler lists kept between reports; one is out per report being delivered.</summary>
    private static class Scratch<T>
    {
        private static readonly Stack<List<T>> Idle = new();

        public static List<T> Rent() => Idle.Count > 0 ? Idle.Pop() : [];

        public static void Return(List<T> list)
        {
            list.Clear();
            Idle.Push(list);
        }
    }
}
