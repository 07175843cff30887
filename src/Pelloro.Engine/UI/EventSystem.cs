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
            foreach (var field in previous.GetComponents<InputField>())
                field.Deselected();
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
            foreach (var field in selected.GetComponents<InputField>())
                field.Type(input);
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
        _press = Send<IPointerDownHandler>(over, h => h.OnPointerDown(_data)) ?? HandlerObject<IPointerClickHandler>(over);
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
            SendTo<IBeginDragHandler>(_drag, h => h.OnBeginDrag(_data));
            if (_press is not null && _press != _drag)
            {
                SendTo<IPointerUpHandler>(_press, h => h.OnPointerUp(_data));
                _press = null;
                _data.PointerPress = null;
            }
        }
        if (_data.Dragging && _data.Delta != Vector2.Zero)
            SendTo<IDragHandler>(_drag, h => h.OnDrag(_data));
    }

    private void Release(SceneObject? over)
    {
        if (_press is not null && _press)
        {
            SendTo<IPointerUpHandler>(_press, h => h.OnPointerUp(_data));
            if (_eligibleForClick && HandlerObject<IPointerClickHandler>(over) == _press)
                SendTo<IPointerClickHandler>(_press, h => h.OnPointerClick(_data));
        }
        if (_data.Dragging && _drag is not null && _drag)
            SendTo<IEndDragHandler>(_drag, h => h.OnEndDrag(_data));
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
                SendTo<IPointerExitHandler>(left, h => h.OnPointerExit(_data));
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
            foreach (var handler in t.SceneObject.GetComponents<T>())
                if (handler is Component { IsActiveAndEnabled: true })
                    return t.SceneObject;
        return null;
    }

    private static SceneObject? Send<T>(SceneObject? start, Action<T> call) where T : class
    {
        var target = HandlerObject<T>(start);
        if (target is not null)
            SendTo(target, call);
        return target;
    }

    private static void SendTo<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var handler in target.GetComponents<T>())
        {
            if (handler is not Component { IsActiveAndEnabled: true })
                continue;
            try
            {
                call(handler);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
