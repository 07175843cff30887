namespace Pelloro.Engine.Services.Ads;

/// <summary>A banner across the bottom of the screen; once loaded it can be shown and hidden at will.</summary>
public sealed class BannerView(string unitId)
{
    public string UnitId { get; } = unitId;

    public bool IsLoaded { get; private set; }

    public bool IsVisible => AdsService.VisibleBanner == this;

    /// <summary>
    /// How many screen pixels of the bottom edge the banner takes: a banner of the smart size is 32, 50 or 90
    /// density-independent pixels high by the screen's height.
    /// </summary>
    public float Height
    {
        get
        {
            float pixelsPerDp = Screen.Dpi / 160f;
            float screenDp = Screen.Height / pixelsPerDp;
            float bannerDp = screenDp <= 400 ? 32 : screenDp <= 720 ? 50 : 90;
            return bannerDp * pixelsPerDp;
        }
    }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;

    public void Load(AdRequest request) => AdsService.Load(AdFormat.Banner, UnitId, request, () =>
    {
        IsLoaded = true;
        Loaded?.Invoke();
    }, error => FailedToLoad?.Invoke(error));

    public void Show()
    {
        if (IsLoaded)
            AdsService.VisibleBanner = this;
    }

    public void Hide()
    {
        if (IsVisible)
            AdsService.VisibleBanner = null;
    }

    public void Destroy()
    {
        Hide();
        IsLoaded = false;
    }

    /// <summary>The player taps the banner, visits what it advertises and comes back.</summary>
    public void Tap() => AdsService.Raise(() =>
    {
        Opened?.Invoke();
        Closed?.Invoke();
    });
}
