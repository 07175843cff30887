/*
 * Offers another game in a popup and adds one solution to the player's data on acceptance.
 * ShouldShowCrossPromo decides whether to open it, and both buttons close it.
 */
namespace Pelloro;

/// <summary>The studio's other game, offered once per install after 50 solved levels of a stage list; a visit pays one hint.</summary>
public class CrossPromoScript : ViewScript
{
    public static CrossPromoScript? instance;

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

    public void ShouldShowCrossPromo(int solvedLevels)
    {
        var db = GameManager.instance?.localDB;
        Log.Info("solutions used:" + (db?.GetTotalSolutionsUnlocked() ?? 0));
        // The app config switch defaults to 0, so without a database or a configured value no
        // offer appears.
        if (solvedLevels >= 50 && (db?.GetAppConfigInt("promote_cavelark", 0) ?? 0) != 0 && Preferences.GetInt("CrossPromoCavelark", 0) != 1)
            Show();
    }

    public override void Show()
    {
        base.Show();
        VXAnalyticsManager.LogCustomEvent("CrossPromoShown");
        // Recorded on opening, not on accepting, so an offer that is merely closed is not made
        // again by ShouldShowCrossPromo.
        Preferences.SetInt("CrossPromoCavelark", 1);
    }

    public void CloseButtonTapped() => Hide();

    public void OKButtonTapped()
    {
        VXAnalyticsManager.LogCustomEvent("CrossPromoReward");
        Hide();
        GameManager.instance?.playerData.AddSolutions(1);
        AppInfo.OpenUrl(GameGlobals.crossPromoUrl);
    }
}
