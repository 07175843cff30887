/*
 * Runs a full-screen ad that can be closed only after a countdown. Show keeps the callback, swaps
 * the close button for the timer and starts the Countdown routine, which swaps them back at zero.
 * Either button then hides the view and invokes the callback, the OK button after opening the
 * promoted address.
 */
using System.Collections;
using System.Globalization;

namespace Pelloro;

/// <summary>The game's own full-screen ad for the maker's other game, shown in place of a missing interstitial.</summary>
public sealed class OfflineAdScript : ViewScript
{
    public static OfflineAdScript? instance;

    public Button? closeButton;
    public Text? timerText;
    public Action? onComplete;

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

    public void Show(Action? onComplete)
    {
        Show();
        this.onComplete = onComplete;
        VXAnalyticsManager.LogCustomEvent("OfflineAdShown");
        closeButton?.SceneObject.SetActive(false);
        timerText?.SceneObject.SetActive(true);
        int seconds = GameManager.instance?.localDB?.GetAppConfigInt("offline_ad_duration", 5) ?? 5;
        // Ends a countdown left from an earlier Show, which would otherwise write to the same
        // timer and bring the close button back too soon.
        StopRoutine(nameof(Countdown));
        StartRoutine(nameof(Countdown), seconds);
    }

    public void CloseButtonTapped()
    {
        Hide();
        onComplete?.Invoke();
    }

    public void OKButtonTapped()
    {
        VXAnalyticsManager.LogCustomEvent("OfflineAdTapped");
        Hide();
        AppInfo.OpenUrl(GameGlobals.crossPromoUrl);
        onComplete?.Invoke();
    }

    private IEnumerator Countdown(int seconds)
    {
        int counter = seconds;
        while (counter > 0)
        {
            if (timerText is not null)
                timerText.Value = counter.ToString(CultureInfo.InvariantCulture);
            // A count lasts 0.9 seconds, so the default of 5 takes about 4.5 seconds; a length of
            // zero or less skips the loop and offers the close button at once.
            yield return new WaitSeconds(0.9f);
            counter -= 1;
        }
        closeButton?.SceneObject.SetActive(true);
        timerText?.SceneObject.SetActive(false);
    }
}
