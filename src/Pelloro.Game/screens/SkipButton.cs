/*
 * Drives the button through the flags isShowing, moving and shrink, with one routine each for the
 * slide, the shrink and the hop. The public calls test these flags, stop the routine they are
 * about to replace and start it again; the routines then write position, anchor, scale or alpha
 * frame by frame. Hide and Bounce do nothing during a slide, whereas HideNow works at any moment
 * and without animation. References to the transforms, label and image may be null, in which case
 * that part of the effect is skipped.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The skip button that slides down from the top edge, shrinks to its icon at the first touch on the board,
/// and slides back up when hidden.
/// </summary>
public class SkipButton : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float HiddenY = 70;
    public const float ShownY = -35;
    public const float BounceSeconds = 0.6f;

    public RectTransform? trn;
    public RectTransform? buttonTRN;
    public Image? tipImage;
    public Text? label;
    /// <summary>
    /// True while a slide runs. The routine clears it in its last lines, so code that stops the
    /// routine early has to clear it or start a new slide.
    /// </summary>
    public bool moving;
    public bool shrink;
    public bool isShowing;

    protected override void OnCreate()
    {
        trn ??= GetComponent<RectTransform>();
        if (trn != null)
            trn.AnchoredPosition = new Vector2(trn.AnchoredPosition.X, HiddenY);
    }

    private bool Live => SceneObject.ActiveInHierarchy;

    public void Show()
    {
        Log.Info("SkipButton:Show");
        if (isShowing || !Live)
            return;
        if (label != null)
            label.Value = GameManager.instance?.freeSolutionsRV == true
                ? LocalizationManager.GetLocalizedValue("Solution.button", "Free Solution")
                : LocalizationManager.GetLocalizedValue("Skip.button", "Skip?");
        // HideNow leaves a shrunk button as it is, so full width, alpha and the shrink flag are
        // restored here before the button comes into view.
        ResetButton();
        StopBounce();
        // Show does not test moving: a slide up still under way is stopped here, and the new slide
        // starts from the height reached so far.
        StopRoutine(nameof(MoveSkipButton_CR));
        StartRoutine(nameof(MoveSkipButton_CR), true);
        isShowing = true;
    }

    public void Hide()
    {
        if (moving || !isShowing || !Live)
            return;
        StopBounce();
        StopRoutine(nameof(MoveSkipButton_CR));
        StartRoutine(nameof(MoveSkipButton_CR), false);
        isShowing = false;
    }

    public void HideNow()
    {
        StopBounce();
        StopRoutine(nameof(MoveSkipButton_CR));
        moving = false;
        if (trn != null)
            trn.AnchoredPosition = new Vector2(trn.AnchoredPosition.X, HiddenY);
        isShowing = false;
    }

    public void Shrink()
    {
        if (shrink || !isShowing || !Live)
            return;
        StopRoutine(nameof(Shrink_CR));
        StartRoutine(nameof(Shrink_CR));
    }

    /// <summary>A hop of the shown button, to catch the eye; nothing while it slides or once it has gone.</summary>
    public void Bounce()
    {
        if (moving || !isShowing || !Live)
            return;
        StopBounce();
        StartRoutine(nameof(Bounce_CR));
    }

    /// <summary>
    /// The scale goes back to one because a stopped hop never reaches its own last line and would
    /// leave the button enlarged.
    /// </summary>
    private void StopBounce()
    {
        StopRoutine(nameof(Bounce_CR));
        if (buttonTRN != null)
            buttonTRN.Transform.LocalScale = Vector3.One;
    }

    public void ResetButton()
    {
        if (buttonTRN != null)
            buttonTRN.AnchorMin = new Vector2(0, buttonTRN.AnchorMin.Y);
        SetAlpha(1);
        shrink = false;
    }

    private IEnumerator MoveSkipButton_CR(bool show)
    {
        float target = show ? ShownY : HiddenY;
        moving = true;
        // Starting from the present height keeps a reversed slide free of jumps.
        float start = trn?.AnchoredPosition.Y ?? target;
        for (var ease = new Tween(1); ease.Next(out float t);)
        {
            SetY(VXLerp.EaseInOutCubic(start, target, t, 1));
            yield return Wait.EndOfFrame;
        }
        SetY(target);
        moving = false;
        // Only after the slide up is the full look restored, so the button does not widen again
        // while still in view.
        if (!show)
            ResetButton();
    }

    private IEnumerator Shrink_CR()
    {
        shrink = true;
        var size = buttonTRN?.Size ?? Vector2.One;
        // A button of 200 by 50 gives a ratio of 0.25, so the left anchor travels from 0 to 0.75.
        // With zero width or no transform the ratio is 1 and the anchor ends at 0, which means no
        // shrinking.
        float ratio = size.X > 0 ? size.Y / size.X : 1;
        for (var ease = new Tween(1); ease.Next(out float t);)
        {
            if (buttonTRN != null)
                buttonTRN.AnchorMin = new Vector2(1 - VXLerp.EaseInOutCubic(1, ratio, t, 1), buttonTRN.AnchorMin.Y);
            // Text and tip fade out in the first half second of the one-second shrink and stay
            // invisible for the rest.
            SetAlpha(t < 0.5f ? VXLerp.EaseInOutCubic(1, 0, t, 0.5f) : 0);
            yield return Wait.EndOfFrame;
        }
        if (buttonTRN != null)
            buttonTRN.AnchorMin = new Vector2(1 - ratio, buttonTRN.AnchorMin.Y);
        moving = false;
    }

    private IEnumerator Bounce_CR()
    {
        // The sine runs through one full turn in 0.6 seconds, and its absolute value makes two
        // hops: the scale peaks at 1.25 after 0.15 seconds and at 1.12 after 0.45. The height
        // changes at 0.3 seconds, where the sine is zero, so the switch does not show.
        for (var ease = new Tween(BounceSeconds); ease.Next(out float t);)
        {
            // Two hops, the second smaller, back to rest size.
            float hop = MathF.Abs(MathF.Sin(t / BounceSeconds * 2 * MathF.PI)) * (t < BounceSeconds / 2 ? 0.25f : 0.12f);
            if (buttonTRN != null)
                buttonTRN.Transform.LocalScale = new Vector3(1 + hop, 1 + hop, 1);
            yield return Wait.EndOfFrame;
        }
        if (buttonTRN != null)
            buttonTRN.Transform.LocalScale = Vector3.One;
    }

    private void SetY(float y)
    {
        if (trn != null)
            trn.AnchoredPosition = new Vector2(trn.AnchoredPosition.X, y);
    }

    private void SetAlpha(float alpha)
    {
        if (label != null)
            label.Color = label.Color with { a = alpha };
        if (tipImage != null)
            tipImage.Color = tipImage.Color with { a = alpha };
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }
}
