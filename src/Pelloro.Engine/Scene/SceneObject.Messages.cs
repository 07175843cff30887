namespace Pelloro.Engine.Scene;

public sealed partial class SceneObject
{
    // Bumped on this object and every parent whenever what lies below changes (children, their order, components,
    // an object switched on or off): a receiver list gathered at another number is out of date.
    private int _treeVersion;
    private Dictionary<NamedMethods.Table, Receivers>? _receivers;

    /// <summary>
    /// Sends a named message to this object and every active object below it, depth first, children in
    /// sibling order; on each object, to every component whose class has a method of that name (the
    /// most-derived one), in the order added. Receivers are fixed when the send starts. With
    /// <paramref name="requireReceiver"/>, a send nobody answers logs an error. The receivers of a name are
    /// gathered once and kept until something below this object changes.
    /// </summary>
    public void Broadcast(string message, object? argument = null, bool requireReceiver = false)
    {
        var receivers = IsTemplate || !ActiveInHierarchy ? null : ReceiversOf(NamedMethods.For(message, NamedMethods.Use.Message));
        if (receivers is null || receivers.List.Count == 0)
        {
            if (requireReceiver)
                Log.Error($"Message \"{message}\" sent to \"{Name}\" has no receiver");
            return;
        }
        var list = receivers.List;
        receivers.Sending++;
        try
        {
            foreach (var (component, target) in list)
            {
                if (component.Destroyed)
                    continue;
                try
                {
                    target.Invoke(component, argument);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            receivers.Sending--;
        }
    }

    /// <summary>Marks the receiver lists of this object and of every parent out of date.</summary>
    internal void TreeChanged()
    {
        if (World is { } world)
            world.TreeChanges++;
        for (var t = Transform; t is not null; t = t.Parent)
            t.SceneObject._treeVersion++;
    }

    private Receivers ReceiversOf(NamedMethods.Table handlers)
    {
        _receivers ??= new Dictionary<NamedMethods.Table, Receivers>(ReferenceEqualityComparer.Instance);
        if (!_receivers.TryGetValue(handlers, out var receivers))
            _receivers[handlers] = receivers = new Receivers { Version = _treeVersion - 1 };
        if (receivers.Version == _treeVersion)
            return receivers;
        // A send still going through the old list (a handler sending the same message again) keeps it whole.
        if (receivers.Sending > 0)
            receivers.List = [];
        else
            receivers.List.Clear();
        CollectReceivers(handlers, receivers.List);
        receivers.Version = _treeVersion;
        return receivers;
    }

    private void CollectReceivers(NamedMethods.Table handlers, List<(Component, NamedMethods.Target)> receivers)
    {
        if (!ActiveInHierarchy)
            return;
        var components = Components;
        // Index 0 is the transform, which answers no messages.
        for (int i = 1; i < components.Count; i++)
        {
            var component = components[i];
            if (handlers.Find(component.GetType()) is { } target)
                receivers.Add((component, target));
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectReceivers(handlers, receivers);
    }

    private sealed class Receivers
    {
        public List<(Component, NamedMethods.Target)> List = [];
        public int Version;
        public int Sending;
    }
}
