/*
 * Scrolls the credits text by moving one content rectangle each frame. Show resets the position,
 * picks the text and starts Speed_CR, which eases speedY to its resting value; OnFrame then adds
 * that speed to pos and wraps it at either end. A drag stops the routine and drives speedY and pos
 * itself, and its end starts the routine again from the last drag speed.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>The credits, scrolling slowly upwards in an endless loop; the player can drag them, and they ease back to their slow speed.</summary>
public class CreditsView : ViewScript, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string productionTeam =
        "<b>PRODUCTION TEAM</b>\n<color=#6ED85F>Mara Lindqvist\nJonas Pelt\nAda Okonkwo\nRui Tavares</color>\n\n";
    public const string musicBy = "<b>MUSIC</b>\n<color=#6ED85F>Theo Marchetti</color>\n\n";
    public const string levelDesigners = "<b>LEVEL DESIGNERS</b>\n<color=#FFD60C>Ilse Brandt\nKofi Mensah\nLena Varga\nSota Mori</color>\n\n";
    public const string becomeLevelDesigner =
        "<color=#FFD60C>Interested in helping us building new levels?\nEmail us: levels@pelloro.example\n\n</color>";
    public const string footer = "<color=#C0C0C0>© 2024 Pelloro Games. All rights reserved.</color>";

    public static CreditsView? instance;

    public RectTransform? scrollContent;
    public RectTransform? scrollParent;
    public SceneObject? textbody;
    public float speedY;
    public float scale = 1;
    public Vector3 pos;

    protected override void OnCreate()
    {
        instance = this;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnStart()
    {
        // Converts drag distances from screen pixels to layout units: a 540-unit width on a
        // 1080-pixel screen gives 0.5, so a 10-pixel drag moves the text 5 units.
        float width = StageView.instance?.GetComponent<RectTransform>()?.Size.X ?? 540;
        scale = Screen.Width > 0 ? width / Screen.Width : 1;
    }

    public override void Show()
    {
        pos = new Vector3(0, -200, 0);
        speedY = 0;
        base.Show();
        StopRoutine(nameof(Speed_CR));
        StartRoutine(nameof(Speed_CR));
        int score = GameManager.instance?.playerData.score ?? 0;
        var db = GameManager.instance?.localDB;
        int wanted = db?.GetAppConfigInt("level_designers_wanted", 100000) ?? 100000;
        // The shorter text goes to players below the wanted score and to wizards; a score equal to
        // the threshold already gets the designers and the invitation. With no game manager the
        // score counts as 0 against 100000.
        string text = score < wanted || db?.isWizard == true
            ? "\n\n\n\n" + productionTeam + musicBy + footer
            : productionTeam + levelDesigners + becomeLevelDesigner + footer;
        if (textbody?.GetComponent<Text>() is { } label)
            label.Value = text;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        StopRoutine(nameof(Speed_CR));
        speedY = 0;
    }

    public void OnDrag(PointerEventData eventData)
    {
        speedY = eventData.Delta.Y * scale;
        pos.Y += speedY;
    }

    public void OnEndDrag(PointerEventData eventData) => StartRoutine(nameof(Speed_CR));

    protected override void OnFrame()
    {
        if (!active)
            return;
        // Scaled by frame time, so the resting speed of 1 moves the text 30 units a second at any
        // frame rate.
        pos.Y += speedY * Time.FrameTime * 30;
        float parentHeight = scrollParent?.Size.Y ?? 0;
        float contentHeight = scrollContent?.Size.Y ?? 0;
        // Wraps in both directions, since a drag can also pull the text down. With a parent height
        // of 800 and a content height of 1200, passing 1200 jumps to -800 and falling below -800
        // jumps to 1200.
        if (pos.Y < -parentHeight)
            pos.Y = contentHeight;
        if (pos.Y > contentHeight)
            pos.Y = -parentHeight;
        if (scrollContent != null)
            scrollContent.AnchoredPosition = new Vector2(pos.X, pos.Y);
    }

    private IEnumerator Speed_CR()
    {
        float start = speedY;
        for (var ease = new Tween(3); ease.Next(out float t);)
        {
            speedY = VXLerp.EaseOutQuad(start, 1, t, 3);
            yield return Wait.EndOfFrame;
        }
    }
}
