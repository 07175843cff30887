/*
 * Shows a short message that removes itself. OnStart runs Fade_CR with a three-second wait, and
 * Click replaces that run with one that waits a second. The routine then lowers the group's alpha,
 * raises RemovedToolTip and destroys the object.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>The tooltip of an unavailable button: visible for 3 s, then fading for 1 s; a tap on it shortens the wait.</summary>
public class ToolTipScript : Behaviour
{
    public const string TemplatePath = "UI/ToolTip";

    public delegate void RemovedEvent(ToolTipScript script);

    public event RemovedEvent? RemovedToolTip;

    public Text? label;
    public CanvasGroup? group;
    public float elapsedTime;
    public float duration = 1;
    public float alpha = 1;

    /// <summary>The tooltip's template: a dark bubble with a white label.</summary>
    public static void RegisterTemplate() => Templates.Register(TemplatePath, root =>
    {
        var rect = RectTransform.Of(root);
        rect.SizeDelta = new Vector2(320, 84);
        root.AddComponent<Image>().Sprite = UiSprites.WidePanel;
        root.GetComponent<Image>()!.Color = new Color(0.12f, 0.1f, 0.18f, 0.92f);
        var tip = root.AddComponent<ToolTipScript>();
        tip.group = root.AddComponent<CanvasGroup>();
        tip.label = UiKit.Caption(root, "", 22, Color.White, bold: false);
        root.AddComponent<Button>().OnClick.Bind(tip, nameof(Click));
    });

    protected override void OnStart()
    {
        if (group != null)
            group.Alpha = 1;
        StartRoutine(nameof(Fade_CR), 3f);
    }

    public void Click()
    {
        // The earlier run must stop first: two runs would both advance elapsedTime and could each
        // raise RemovedToolTip.
        StopRoutine(nameof(Fade_CR));
        StartRoutine(nameof(Fade_CR), 1f);
    }

    private IEnumerator Fade_CR(float wait)
    {
        yield return new WaitSeconds(wait);
        float startAlpha = alpha;
        while (elapsedTime < duration)
        {
            alpha = VXLerp.LinearTween(startAlpha, 0, elapsedTime, duration);
            if (group != null)
                group.Alpha = alpha;
            // The cap ends the loop exactly at duration: 0.99 plus a frame of 0.02 gives 1, not
            // 1.01.
            elapsedTime = Math.Min(duration, elapsedTime + Time.FrameTime);
            yield return Wait.EndOfFrame;
        }
        // Raised before the destroy call, so listeners get the script before its object is told to
        // go.
        RemovedToolTip?.Invoke(this);
        SceneObject.Destroy(SceneObject);
    }
}
