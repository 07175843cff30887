/*
 * Keeps the components of one phase in an array and stores each one's index in a slot field on the
 * component, so removal needs no search. Remove only empties the entry; Visit walks the array and
 * then has Compact close the gaps and rewrite the slots. Each phase uses its own slot field, so a
 * component can be in lists of different phases, but not in two lists of the same phase.
 */
namespace Pelloro.Engine.Scene;

/// <summary>
/// The components visited in one phase, in the order they were enabled. Removal leaves a hole that the
/// next compaction closes, so a pass can run while handlers enable and disable others.
/// </summary>
internal sealed class ComponentList
{
    public enum Phase
    {
        PhysicsStep,
        Frame,
        LateFrame,
    }

    private readonly Phase _phase;
    private Component?[] _items = new Component?[64];
    private int _holes;

    public ComponentList(Phase phase)
    {
        _phase = phase;
    }

    /// <summary>
    /// Entries in use including holes, so it can exceed the number of components until the next
    /// compaction.
    /// </summary>
    public int Count { get; private set; }

    public void Add(Component component)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        Slot(component) = Count;
        _items[Count++] = component;
    }

    public void Remove(Component component)
    {
        ref int slot = ref Slot(component);
        // A negative slot means the component is not listed, which makes a repeated removal
        // harmless.
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Runs the phase's handler of every started component that was in the list when the pass began.</summary>
    public void Visit()
    {
        // Components added by a handler land at or beyond this count and wait for the next pass.
        int count = Count;
        for (int i = 0; i < count; i++)
        {
            var component = _items[i];
            if (component is null || !component.Started)
                continue;
            try
            {
                switch (_phase)
                {
                    case Phase.Frame:
                        component.RunFrame();
                        break;
                    case Phase.LateFrame:
                        component.RunLateFrame();
                        break;
                    default:
                        component.RunPhysicsStep();
                        break;
                }
            }
            catch (Exception e)
            {
                // A handler that throws is logged, and the remaining components still get their
                // turn.
                Log.Exception(e);
            }
        }
        Compact();
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++)
            if (_items[i] is { } component)
                Slot(component) = -1;
        Array.Clear(_items, 0, Count);
        Count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        if (_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var component = _items[read];
            if (component is null)
                continue;
            // Order is kept: [A, hole, C] becomes [A, C], with C's slot going from 2 to 1.
            _items[write] = component;
            Slot(component) = write;
            write++;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }

    private ref int Slot(Component component)
    {
        if (_phase == Phase.Frame)
            return ref component.FrameSlot;
        if (_phase == Phase.LateFrame)
            return ref component.LateSlot;
        return ref component.PhysicsSlot;
    }
}
