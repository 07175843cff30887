namespace Pelloro.Engine.UI;

/// <summary>
/// Base of the controls: whether it can be used (its own switch and the canvas groups above it), and the tint
/// of its target graphic for its state, brought up to date every frame.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler
{
    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    [field: TemplateField] public bool Interactable { get; set; } = true;

    [field: TemplateField] public ColorBlock Colors { get; set; } = ColorBlock.Default;

    [TemplateField] private Graphic? _targetGraphic;

    /// <summary>The graphic tinted by state; the object's own graphic when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>The control can be used: switched on, and no canvas group above it says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                if (!group.Interactable)
                    return false;
                if (group.IgnoreParentGroups)
                    break;
            }
        }
        return true;
    }

    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            var events = EventSystem.Current;
            if (events is null)
                return SelectionState.Normal;
            if (events.PressedObject == SceneObject)
                return SelectionState.Pressed;
            return events.IsHovered(SceneObject) ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>A press on a control belongs to it, not to a handler further up (so it shows as pressed).</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    protected override void OnLateFrame()
    {
        if (TargetGraphic is not { } graphic || !graphic)
            return;
        graphic.Tint = State switch
        {
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
    }
}
