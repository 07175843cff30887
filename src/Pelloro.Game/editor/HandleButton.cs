using System.Numerics;

namespace Pelloro;

/// <summary>
/// One knob of an edit handle. A press of the primary pointer on the knob (a disc of its scaled radius in the
/// board's plane) raises <see cref="clickEvent"/> with the knob's state; of overlapping knobs the nearest
/// sub-knob wins over a position knob, so a small knob on top of a large body stays reachable.
/// </summary>
public class HandleButton : Behaviour
{
    public sealed class MyClickEvent
    {
        private readonly List<Action<EditorHandleState>> _listeners = new();

        public void AddListener(Action<EditorHandleState> listener) => _listeners.Add(listener);

        public void Invoke(EditorHandleState state)
        {
            foreach (var listener in _listeners)
                listener(state);
        }
    }

    public MyClickEvent clickEvent = new();
    public EditorHandleState state;

    /// <summary>The knob's radius at a local scale of 1.</summary>
    public float radius = 0.5f;

    protected override void OnEnable() => LevelEditor.instance?.knobs.Add(this);

    protected override void OnDisable() => LevelEditor.instance?.knobs.Remove(this);

    /// <summary>Whether the board point lies on the knob; how far from its centre, relative to its radius.</summary>
    public bool Hits(Vector2 point, out float distance)
    {
        var p = Transform.Position;
        float r = radius * MathF.Max(Transform.LossyScale.X, Transform.LossyScale.Y);
        distance = Vector2.Distance(new Vector2(p.X, p.Y), point) / MathF.Max(r, 0.0001f);
        return distance <= 1;
    }

    /// <summary>A fresh press of the primary pointer on the board goes to the knob under it, of those shown.</summary>
    internal static void DispatchPress(IReadOnlyList<HandleButton> knobs, Vector2 boardPoint)
    {
        HandleButton? best = null;
        float bestDistance = float.MaxValue;
        bool bestIsKnob = false;
        foreach (var button in knobs)
        {
            if (!button.SceneObject.ActiveInHierarchy || !button.Hits(boardPoint, out float distance))
                continue;
            bool knob = button.state != EditorHandleState.move;
            if ((knob && !bestIsKnob) || (knob == bestIsKnob && distance < bestDistance))
            {
                best = button;
                bestDistance = distance;
                bestIsKnob = knob;
            }
        }
        best?.clickEvent.Invoke(best.state);
    }
}
