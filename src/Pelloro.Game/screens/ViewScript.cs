using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>The base of every screen: hidden when created, shown and hidden through its container.</summary>
public partial class ViewScript : Behaviour
{
    /// <summary>The child object holding the view's widgets; the view's own object stays active so its handlers run.</summary>
    public SceneObject? container;

    /// <summary>A layout group switched with the container, when the view has one.</summary>
    public LayoutGroup? layout;

    public bool active;

    protected override void OnCreate() => Hide();

    public virtual void Show()
    {
        container?.SetActive(true);
        if (layout != null)
            layout.Enabled = true;
        active = true;
    }

    public virtual void Hide()
    {
        container?.SetActive(false);
        if (layout != null)
            layout.Enabled = false;
        active = false;
    }

    /// <summary>
    /// Drops <paramref name="scaleObject"/> in from a quarter of its size with a bounce over a second, once the
    /// container shows; <paramref name="frameEndFirst"/> waits one frame end more before it starts.
    /// </summary>
    protected IEnumerator DropIn(Transform? scaleObject, bool frameEndFirst)
    {
        while (container != null && !container.ActiveInHierarchy)
            yield return null;
        if (frameEndFirst)
            yield return Wait.EndOfFrame;
        for (var ease = new Tween(1); ease.Next(out float t);)
        {
            if (scaleObject != null)
                scaleObject.LocalScale = Vector3.One * VXLerp.EaseOutBounce(0.25f, 1, t, 1);
            yield return Wait.EndOfFrame;
        }
        if (scaleObject != null)
            scaleObject.LocalScale = Vector3.One;
    }

    public virtual void HomeButtonTapped() => UIManager.StateDidChange(GameState.mainView);

    public virtual void BackButtonTapped()
    {
        if (GameManager.instance is { } manager)
            manager.BackButtonTapped();
        else
            UIManager.BackButtonTapped();
    }

    public virtual void StageButtonTapped() => UIManager.StateDidChange(GameState.stageView);

    public virtual void InsaneButtonTapped() => UIManager.StateDidChange(GameState.insaneView);

    public virtual void SettingsButtonTapped() => UIManager.StateDidChange(GameState.settingsView);
}
