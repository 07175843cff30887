/*
 * Runs a button that has two looks and answers a tap in both. Setting interactable repaints the
 * parts that are assigned, and Click reads the same flag to choose between raising clickEvent and
 * creating a tooltip beside the button. The tooltip is held in toolTip until its RemovedToolTip
 * event comes back, which frees the button to show another.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A menu button that stays tappable while shown as unavailable: then it is recoloured and a tap shows a
/// short tooltip explaining why, one at a time.
/// </summary>
public class EnabledButton : Behaviour
{
    public Image? buttonImage;
    public Image? tipImage;
    public Image? iconImage;
    public Text? buttonText;
    public Color enabledColor = Color.White;
    public Color disabledColor = Color.Gray;
    public Color enabledTipColor = Color.White;
    public Color disabledTipColor = Color.Gray;
    public Color enabledTextColor = Color.White;
    public Color disabledTextColor = new(0.85f, 0.85f, 0.85f);
    public Sprite? enabledIcon;
    public Sprite? disabledIcon;

    /// <summary>The template path of the tooltip to create.</summary>
    public string toolTipTemplate = ToolTipScript.TemplatePath;
    public string toolTipKey = "";
    public string toolTipDefaultEnglish = "";
    public Vector3 toolTipOffset;
    public ToolTipScript? toolTip;

    /// <summary>Raised by a tap while the button is available.</summary>
    public Action? clickEvent;

    /// <summary>
    /// Starts false, and only the setter paints, so until interactable is first assigned a tap is
    /// treated as unavailable while the colours stay as they were built.
    /// </summary>
    private bool _interactable;

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (buttonImage != null)
                buttonImage.Color = value ? enabledColor : disabledColor;
            if (tipImage != null)
                tipImage.Color = value ? enabledTipColor : disabledTipColor;
            if (buttonText != null)
                buttonText.Color = value ? enabledTextColor : disabledTextColor;
            if (iconImage != null)
                iconImage.Sprite = value ? enabledIcon : disabledIcon;
        }
    }

    public void Click()
    {
        if (interactable)
        {
            clickEvent?.Invoke();
            return;
        }
        // A tooltip still held blocks a second one, and an empty key means there is no explanation
        // to show.
        if (toolTip != null || toolTipKey.Length == 0)
            return;
        if (Templates.Load(toolTipTemplate) is not { } template)
        {
            Log.Error("EnabledButton: no tooltip template " + toolTipTemplate);
            return;
        }
        // Created under the button's own parent, so the anchors and position copied below refer to
        // the same rectangle as the button's. Only X and Y of the offset are used.
        var obj = SceneObject.Instantiate(template, Transform.Parent);
        obj.Transform.LocalScale = Vector3.One;
        var tip = obj.GetComponent<ToolTipScript>()!;
        if (tip.label != null)
            tip.label.Value = LocalizationManager.GetLocalizedValue(toolTipKey, toolTipDefaultEnglish);
        var rect = RectTransform.Of(obj);
        var own = RectTransform.Of(SceneObject);
        rect.AnchorMin = own.AnchorMin;
        rect.AnchorMax = own.AnchorMax;
        rect.AnchoredPosition = own.AnchoredPosition + new Vector2(toolTipOffset.X, toolTipOffset.Y);
        tip.RemovedToolTip += OnRemovedToolTip;
        toolTip = tip;
    }

    public void OnRemovedToolTip(ToolTipScript script)
    {
        // Ignores a tooltip that is not the one held, so the current one keeps its subscription
        // and its place.
        if (script != toolTip)
            return;
        script.RemovedToolTip -= OnRemovedToolTip;
        toolTip = null;
    }
}
