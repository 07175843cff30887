namespace Pelloro;

/// <summary>An element of the admin page that toggles the frame-rate overlay once it has been held for 2.5 seconds.</summary>
public class TriggerCohortMenu : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float HoldSeconds = 2.5f;

    public void OnPointerDown(PointerEventData eventData) => Schedule(nameof(ShowCohortDebugMenu), HoldSeconds);

    public void OnPointerUp(PointerEventData eventData) => CancelScheduled(nameof(ShowCohortDebugMenu));

    public void OnPointerExit(PointerEventData eventData) => CancelScheduled(nameof(ShowCohortDebugMenu));

    public void ShowCohortDebugMenu() => OptimizeFPS.instance?.ToggleShowFPS();
}
