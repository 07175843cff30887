namespace Pelloro.Engine.Services.Ads;

/// <summary>A full-screen ad shown between levels: load, show once, close, then make a new one.</summary>
public sealed class InterstitialAd(string unitId) : IFullScreenAd
{
    private bool _destroyed;

    public string UnitId { get; } = unitId;

    public bool IsLoaded { get; private set; }

    public AdFormat Format => AdFormat.Interstitial;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;

    public void Load(AdRequest request) => AdsService.Load(Format, UnitId, request, () =>
    {
        if (_destroyed)
            return;
        IsLoaded = true;
        Loaded?.Invoke();
    }, error =>
    {
        if (!_destroyed)
            FailedToLoad?.Invoke(error);
    });

    /// <summary>Shows the loaded ad; does nothing when none is loaded or another ad is on screen.</summary>
    public void Show()
    {
        if (_destroyed || !IsLoaded || !AdsService.TryBeginShowing(this))
            return;
        IsLoaded = false;
        AdsService.Raise(() => Opened?.Invoke());
    }

    public void Destroy()
    {
        _destroyed = true;
        IsLoaded = false;
    }

    void IFullScreenAd.Close(bool watchedToEnd) => AdsService.Raise(() => Closed?.Invoke());
}
