using System.Numerics;

namespace Pelloro;

/// <summary>The strip of the skins view's three pages, dragged or paged with a snapping ease like the stage strip.</summary>
public class SkinPicker : PagedStrip, IBeginDragHandler, IDragHandler, IEndDragHandler
{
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
        // The pager's width over the screen's on a portrait window; a wider one keeps the portrait column in its
        // middle, so the pixels of that column stand in for the screen's width and a drag moves as it does there.
        float column = CanvasFit.DesignWidth * (view.GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 0);
        float pixels = column > 0 ? MathF.Min(column, Screen.Width) : Screen.Width;
        scale = pixels > 0 ? W / pixels : 1;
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

    public override void UpdateScroll()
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
        TakeStrip();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (locked)
            return;
        DragStrip(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (locked)
            return;
        free = true;
        ScrollToIndex(NearestPage(pos.X + speedFactor * speedX));
    }

    protected override int PageCount => Pages.Length;

    protected override float PageX(int i) => Pages[i].rectTransform?.AnchoredPosition.X ?? 0;
}
