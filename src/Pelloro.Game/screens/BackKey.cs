namespace Pelloro;

/// <summary>
/// The Escape key is the back button: it does what the topmost screen's own back, home, close or cancel button
/// does. A question that has no such button (the consent question, a message with only OK) keeps it open, and on
/// the main menu the back button's own rule applies, which stays there.
/// </summary>
public sealed class BackKey : Behaviour
{
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            Press();
    }

    public static void Press()
    {
        if (GDPRPopup.instance is { active: true })
            return;
        if (PopupView.instance is { active: true } popup)
        {
            if (popup.declineButton is { } decline && decline.SceneObject.ActiveInHierarchy)
                popup.CancelButtonTapped();
            return;
        }
        if (AdminSettingsView.instance is { active: true } admin)
            admin.Hide();
        else if (SettingsView.instance is { active: true } settings)
            settings.CloseButtonTapped();
        else if (CrossPromoScript.instance is { active: true } promo)
            promo.CloseButtonTapped();
        else if (CreditsView.instance is { active: true } credits)
            credits.Hide();
        else if (SkinsView.instance is { active: true } skins)
            skins.CloseButtonTapped();
        // The pickers lie over the main menu, and Continue may open one over the level-complete screen.
        else if (StageView.instance is { active: true } stages)
            stages.HomeButtonTapped();
        else if (InsaneView.instance is { active: true } insane)
            insane.HomeButtonTapped();
        else if (UIManager.state is GameState.gameView or GameState.levelCompletedView && GameView.instance is { } game)
            game.BackButtonTapped();
        else if (UIManager.state is not GameState.loading)
            UIManager.BackButtonTapped();
    }
}
