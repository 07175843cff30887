using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>
/// Turns the pointer of each frame into interface events. The pointer hits the topmost graphic under it that
/// takes the pointer (highest sorting order canvas first, later drawn first); an event goes to the nearest
/// object, from the hit one up through its parents, that has a handler for it. A press starts a possible
/// click and a possible drag; moving beyond <see cref="DragThreshold"/> pixels while held begins the drag and
/// cancels the click.
/// </summary>
public sealed class EventSystem
{
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _hovered = [];
    private readonly List<SceneObject> _nowHovered = [];
    private readonly Stack<List<Component>> _spareLists = new();
    private SceneObject? _press;
    private SceneObject? _drag;
    private bool _eligibleForClick;
    private bool _wasHeld;
    private Vector2? _lastPosition;

    /// <summary>The event system of the current host's interface (its service is added on first use); null without a host.</summary>
    public static EventSystem? Current => GameHost.Current is { } host ? UiService.For(host).Events : null;

    public float DragThreshold { get; set; } = 10;

    /// <summary>The focused input field's object, if any.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>The object holding the current press, if any.</summary>
    public SceneObject? PressedObject => _press;

    /// <summary>Whether the pointer was over an interface graphic that takes the pointer in this frame.</summary>
    public bool IsPointerOverControl() => PointerOverItem is not null;

    internal CanvasItem? PointerOverItem { get; private set; }

    internal bool IsHovered(SceneObject sceneObject) => _hovered.Contains(sceneObject);

    /// <summary>Focuses an input field (or nothing); the previously focused one ends its edit.</summary>
    public void SetSelected(SceneObject? selected)
    {
        if (Selected == selected)
            return;
        var previous = Selected;
        Selected = selected;
        if (previous is not null && previous)
            Each<InputField, object?>(previous, null, static (field, _) => field.Deselected(), activeOnly: false);
    }

    internal void Process(UiInput input)
    {
        var hit = Hit(input.Position);
        PointerOverItem = hit;
        var over = hit?.Graphic.SceneObject;
        _data.Position = input.Position;
        _data.Delta = _lastPosition is { } last ? input.Position - last : Vector2.Zero;
        _data.PointerOver = over;
        UpdateHover(over);

        bool pressed = input.Held && !_wasHeld;
        bool released = !input.Held && _wasHeld;
        if (pressed)
            Press(over, input.Position);
        else if (input.Held)
            Move();
        if (released)
            Release(over);
        if (Selected is { } selected && selected)
            Each<InputField, UiInput>(selected, input, static (field, typed) => field.Type(typed), activeOnly: false);
        _wasHeld = input.Held;
        _lastPosition = input.Position;
    }

    private void Press(SceneObject? over, Vector2 position)
    {
        _data.PressPosition = position;
        _data.Dragging = false;
        _eligibleForClick = true;
        if (over is null)
            PressThrough(position);
        _press = Send<IPointerDownHandler>(over, static (h, data) => h.OnPointerDown(data)) ?? HandlerObject<IPointerClickHandler>(over);
        _data.PointerPress = _press;
        _drag = HandlerObject<IDragHandler>(over) ?? HandlerObject<IBeginDragHandler>(over);
        if (Selected is not null && Selected != HandlerObject<InputField>(over))
            SetSelected(null);
    }

    // A press that no control takes goes on into the board: the nearest collider under it hears its pointer-down.
    private static void PressThrough(Vector2 position)
    {
        if (Camera.Main is { } camera)
            Physics.Physics.PressPointer(camera.ScreenPointToRay(position));
    }

    private void Move()
    {
        if (_drag is null || !_drag)
            return;
        if (!_data.Dragging && Vector2.Distance(_data.Position, _data.PressPosition) >= DragThreshold)
        {
            _data.Dragging = true;
            _eligibleForClick = false;
            SendTo<IBeginDragHandler>(_drag, static (h, data) => h.OnBeginDrag(data));
            if (_press is not null && _press != _drag)
            {
                SendTo<IPointerUpHandler>(_press, static (h, data) => h.OnPointerUp(data));
                _press = null;
                _data.PointerPress = null;
            }
        }
        if (_data.Dragging && _data.Delta != Vector2.Zero)
            SendTo<IDragHandler>(_drag, static (h, data) => h.OnDrag(data));
    }

    private void Release(SceneObject? over)
    {
        if (_press is not null && _press)
        {
            SendTo<IPointerUpHandler>(_press, static (h, data) => h.OnPointerUp(data));
            if (_eligibleForClick && HandlerObject<IPointerClickHandler>(over) == _press)
                SendTo<IPointerClickHandler>(_press, static (h, data) => h.OnPointerClick(data));
        }
        if (_data.Dragging && _drag is not null && _drag)
            SendTo<IEndDragHandler>(_drag, static (h, data) => h.OnEndDrag(data));
        _press = null;
        _drag = null;
        _data.PointerPress = null;
        _data.Dragging = false;
    }

    private void UpdateHover(SceneObject? over)
    {
        _nowHovered.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent)
            _nowHovered.Add(t.SceneObject);
        foreach (var left in _hovered)
            if (!_nowHovered.Contains(left) && left)
                SendTo<IPointerExitHandler>(left, static (h, data) => h.OnPointerExit(data));
        _hovered.Clear();
        _hovered.AddRange(_nowHovered);
    }

    private static CanvasItem? Hit(Vector2 screenPoint)
    {
        var canvases = Canvas.ActiveCanvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            var point = canvas.ScreenToCanvasPoint(screenPoint);
            var items = canvas.Items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.BlocksPointer && item.Graphic && item.Graphic.IsActiveAndEnabled && item.Contains(point))
                    return item;
            }
        }
        return null;
    }

    /// <summary>The nearest object, from <paramref name="start"/> up, with an active handler of type T.</summary>
    private static SceneObject? HandlerObject<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            foreach (var component in t.SceneObject.Components)
                if (component is T && component.IsActiveAndEnabled)
                    return t.SceneObject;
        return null;
    }

    private SceneObject? Send<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerObject<T>(start);
        if (target is not null)
            SendTo(target, call);
        return target;
    }

    private void SendTo<T>(SceneObject target, Action<T, PointerEventData> call) where T : class =>
        Each(target, _data, call, activeOnly: true);

    /// <summary>
    /// Calls every component of type T the object has when the call begins (handlers may add or remove
    /// components); one that throws is logged and the others still hear it.
    /// </summary>
    private void Each<T, TArg>(SceneObject target, TArg argument, Action<T, TArg> call, bool activeOnly) where T : class
    {
        var handlers = _spareLists.TryPop(out var spare) ? spare : [];
        foreach (var component in target.Components)
            if (component is T)
                handlers.Add(component);
        try
        {
            foreach (var component in handlers)
            {
                if (activeOnly && !component.IsActiveAndEnabled)
                    continue;
                try
                {
                    call((T)(object)component, argument);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
        }
        finally
        {
            handlers.Clear();
            _spareLists.Push(handlers);
        }
    }
}
