using System.Numerics;

namespace Pelloro;

/// <summary>
/// A horizontal strip of pages (stage cards, skin pages) in a window one page wide: dragged with the finger,
/// paged with the arrows, and eased onto the page it is sent to.
/// </summary>
public abstract class PagedStrip : Behaviour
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

    protected abstract int PageCount { get; }

    /// <summary>Where page <paramref name="i"/> sits on the strip.</summary>
    protected abstract float PageX(int i);

    /// <summary>Moves the strip to <see cref="pos"/> and shows the page under the window.</summary>
    public abstract void UpdateScroll();

    public void ScrollToIndex(int toIndex)
    {
        if (PageCount == 0)
            return;
        index = toIndex;
        fromPosX = pos.X;
        fromTime = Time.GameTime;
        aimPosX = margin - PageX(Math.Clamp(toIndex, 0, PageCount - 1));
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

    public void UpdateButtons()
    {
        rightButton?.SceneObject.SetActive(index < PageCount - 1);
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
        index = Math.Max(0, Math.Min(PageCount - 1, index + 1));
        ScrollToIndex(index);
        UpdateButtons();
    }

    /// <summary>The finger takes the strip: it stops easing.</summary>
    protected void TakeStrip()
    {
        speedX = 0;
        free = false;
        UpdateScroll();
    }

    /// <summary>The finger moves the strip by its drag, and the strip remembers how fast it went.</summary>
    protected void DragStrip(PointerEventData eventData)
    {
        free = false;
        speedX = 0.7f * speedX + 0.3f * eventData.Delta.X * scale;
        pos.X += eventData.Delta.X * scale;
        UpdateScroll();
    }

    /// <summary>The page nearest the strip position; the lower index wins a tie.</summary>
    public int NearestPage(float stripX)
    {
        float best = 10000;
        int target = index;
        for (int i = 0; i < PageCount; i++)
        {
            float d = MathF.Abs(PageX(i) - margin + stripX);
            if (d < best)
            {
                best = d;
                target = i;
            }
        }
        return target;
    }
}
