/*
 * Turns a pointer position into a number and shows it by moving anchors. Presses, drag starts and
 * drags all go through Follow, which sets NormalizedValue; that scales the fraction into the range
 * for Value, which limits it, stores it, redraws and only then tells listeners.
 * SetValueWithoutNotify limits and redraws without the event.
 */
using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// slider from left to right. <see cref="FillRect"/> stretches to the value and <see cref="HandleRect"/> sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [TemplateField] private float _value;

    public Slider() => OnValueChanged = new UiEvent<float>(this, nameof(OnValueChanged));

    [field: TemplateField] public float MinValue { get; set; }

    [field: TemplateField] public float MaxValue { get; set; } = 1;

    [field: TemplateField] public bool WholeNumbers { get; set; }

    [field: TemplateField] public RectTransform? FillRect { get; set; }

    [field: TemplateField] public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; }

    public float Value
    {
        get => _value;
        set
        {
            float clamped = Clamp(value);
            // Compared after clamping, so dragging on past an end, or within one whole-number
            // step, raises no event.
            if (clamped == _value)
                return;
            SetValueWithoutNotify(clamped);
            OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>The value as a fraction of the range, 0 … 1.</summary>
    public float NormalizedValue
    {
        // Equal limits would divide by zero, so they read as 0. A reversed range works: from 10 to
        // 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * GameMath.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        ShowValue();
    }

    public override void OnPointerDown(PointerEventData eventData) => Follow(eventData);

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => Follow(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => Follow(eventData);

    private void Follow(PointerEventData eventData)
    {
        if (!IsInteractable() || !RectTransform.ScreenPointToLocal(eventData.Position, out var local))
            return;
        var rect = RectTransform.Rect;
        // With rect.X at -50 and a width of 200, a local X of 0 gives 50 / 200 = 0.25.
        if (rect.Width > 0)
            NormalizedValue = (local.X - rect.X) / rect.Width;
    }

    private float Clamp(float value)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so reversed limits are sorted
        // first.
        float low = MathF.Min(MinValue, MaxValue), high = MathF.Max(MinValue, MaxValue);
        value = Math.Clamp(value, low, high);
        return WholeNumbers ? MathF.Round(value, MidpointRounding.ToEven) : value;
    }

    private void ShowValue()
    {
        float t = NormalizedValue;
        if (FillRect is { } fill && fill)
        {
            fill.AnchorMin = new Vector2(0, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        }
        if (HandleRect is { } handle && handle)
        {
            // Both X anchors meet at the fraction, so the handle moves without stretching between
            // them.
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }
}
