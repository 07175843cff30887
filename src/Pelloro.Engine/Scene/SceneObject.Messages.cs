namespace Pelloro.Engine.Scene;

public sealed partial class SceneObject
{
    private static readonly Stack<List<(Component, NamedMethods.Target)>> ReceiverLists = new();

    /// <summary>
    /// Sends a named message to this object and every active object below it, depth first, children in
    /// sibling order; on each object, to every component whose class has a method of that name (the
    /// most-derived one), in the order added. Receivers are fixed when the send starts. With
    /// <paramref name="requireReceiver"/>, a send nobody answers logs an error.
    /// </summary>
    public void Broadcast(string message, object? argument = null, bool requireReceiver = false)
    {
        var receivers = ReceiverLists.Count > 0 ? ReceiverLists.Pop() : new List<(Component, NamedMethods.Target)>();
        try
        {
            if (!IsTemplate)
                CollectReceivers(NamedMethods.For(message, NamedMethods.Use.Message), receivers);
            if (receivers.Count == 0)
            {
                if (requireReceiver)
                    Log.Error($"Message \"{message}\" sent to \"{Name}\" has no receiver");
                return;
            }
            foreach (var (component, target) in receivers)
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
            receivers.Clear();
            ReceiverLists.Push(receivers);
        }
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
}
