using System.Numerics;

namespace Pelloro;

/// <summary>The strip of the skins view's three pages, dragged or paged with a snapping ease like the stage strip.</summary>
public class SkinPicker : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? rTRN;
    public Button? leftButton, rightButton, closeButton;
    public float margin;
    public float scale;
    public int index;
    public int lastIndex;
    public Vector2 pos;
    public float speedX;
    public float speedFactor = 13;
    public bool free;
    public float fromPosX, fromTime, aimPosX, scrollDuration;
    public bool locked;

    private SkinGrid[] Pages => SkinsView.instance?.grids ?? [];

    public void Init()
    {
        var pages = Pages;
        int n = pages.Length;
        if (rTRN == null || n == 0 || SkinsView.instance is not { } view)
            return;
        // The pages page through the pager's own window (the view's width when it has no window of its own).
        float W = rTRN.ParentRect?.Size.X ?? view.GetComponent<RectTransform>()?.Size.X ?? 540;
        float w = (view.grid ?? pages[0]).rectTransform?.Size.X ?? W;
        margin = (W - w) / 2;
        rTRN.SizeDelta = rTRN.SizeDelta with { X = 2 * margin + w * n + 0.5f * margin * (n - 1) };
        scale = Screen.Width > 0 ? W / Screen.Width : 1;
        for (int i = 0; i < n; i++)
        {
            if (pages[i].rectTransform is { } rect)
                rect.AnchoredPosition = new Vector2((w + 0.5f * margin) * i + margin, 0);
            pages[i].index = i;
        }
    }

    public void Setup(int idx)
    {
        index = idx;
        if (rTRN == null)
            return;
        pos = rTRN.AnchoredPosition;
        if (idx >= Pages.Length || idx < 0)
            return;
        pos.X = margin - PageX(idx);
        rTRN.AnchoredPosition = pos;
        UpdateButtons();
        lastIndex = index;
        aimPosX = pos.X;
    }

    public void ScrollToIndex(int toIndex)
    {
        if (Pages.Length == 0)
            return;
        index = toIndex;
        fromPosX = pos.X;
        fromTime = Time.GameTime;
        aimPosX = margin - PageX(Math.Clamp(toIndex, 0, Pages.Length - 1));
        scrollDuration = 0.2f + 0.01f * MathF.Sqrt(MathF.Abs(fromPosX - aimPosX));
        free = true;
    }

    protected override void OnFrame()
    {
        if (!free)
            return;
        float t = Time.GameTime - fromTime;
        if (t < scrollDuration)
        {
            pos.X = VXLerp.EaseOutCubic(fromPosX, aimPosX, t, scrollDuration);
            UpdateScroll();
        }
        else
        {
            // The ease ends on its target: the last eased frame may stop short of it by a few units.
            pos.X = aimPosX;
            if (rTRN != null && rTRN.AnchoredPosition.X != pos.X)
                rTRN.AnchoredPosition = pos;
            UpdateButtons();
        }
    }

    public void UpdateScroll()
    {
        if (rTRN != null)
            rTRN.AnchoredPosition = pos;
        int n = Pages.Length;
        if (index == lastIndex || n == 0)
            return;
        if (index >= n)
        {
            Log.Info("index too high:" + index);
            index = n - 1;
        }
        if (lastIndex >= n)
        {
            Log.Info("lastIndex too high:" + lastIndex);
            lastIndex = n - 1;
        }
        lastIndex = index;
        SkinsView.instance?.SelectGrid(index);
    }

    public void UpdateButtons()
    {
        rightButton?.SceneObject.SetActive(index < Pages.Length - 1);
        leftButton?.SceneObject.SetActive(index > 0);
        closeButton?.SceneObject.SetActive(true);
    }

    public void LeftButtonTapped()
    {
        index = Math.Max(0, index - 1);
        ScrollToIndex(index);
        UpdateButtons();
    }

    public void RightButtonTapped()
    {
        index = Math.Max(0, Math.Min(Pages.Length - 1, index + 1));
        ScrollToIndex(index);
        UpdateButtons();
    }

    public void HideNav()
    {
        locked = true;
        free = false;
        leftButton?.SceneObject.SetActive(false);
        rightButton?.SceneObject.SetActive(false);
        closeButton?.SceneObject.SetActive(false);
    }

    public void ShowNav()
    {
        locked = false;
        free = true;
        leftButton?.SceneObject.SetActive(index > 0);
        rightButton?.SceneObject.SetActive(index < Pages.Length - 1);
        closeButton?.SceneObject.SetActive(true);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (locked)
            return;
        speedX = 0;
        free = false;
        UpdateScroll();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (locked)
            return;
        free = false;
        speedX = 0.7f * speedX + 0.3f * eventData.Delta.X * scale;
        pos.X += eventData.Delta.X * scale;
        UpdateScroll();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (locked)
            return;
        free = true;
        float thrown = pos.X + speedFactor * speedX;
        float best = 10000;
        int target = index;
        for (int i = 0; i < Pages.Length; i++)
        {
            float d = MathF.Abs(PageX(i) - margin + thrown);
            if (d < best)
            {
                best = d;
                target = i;
            }
        }
        ScrollToIndex(target);
    }

    private float PageX(int i) => Pages[i].rectTransform?.AnchoredPosition.X ?? 0;
}
