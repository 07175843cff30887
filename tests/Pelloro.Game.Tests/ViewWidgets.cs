namespace Pelloro.Game.Tests;

/// <summary>
/// A view built bare in a test gets the widgets it writes to, so the test reads what the player would see.
/// </summary>
internal static class ViewWidgets
{
    public static PopupView WithLabels(this PopupView popup)
    {
        popup.titleText = Label(popup, "Title");
        popup.bodyText = Label(popup, "Body");
        return popup;
    }

    public static GameView WithHintStatus(this GameView view)
    {
        view.hintDebugText = Label(view, "HintStatus");
        return view;
    }

    public static GDPRPopup WithDeclineButton(this GDPRPopup popup)
    {
        var button = new SceneObject("Decline");
        button.Transform.SetParent(popup.Transform);
        popup.declineButton = button;
        return popup;
    }

    public static int LitStars(this LevelCompleteView view) =>
        new[] { view.star1, view.star2, view.star3 }.Count(star => star != null && star.Sprite == view.glowingStar);

    private static Text Label(Behaviour owner, string name)
    {
        var label = new SceneObject(name).AddComponent<Text>();
        label.Transform.SetParent(owner.Transform);
        return label;
    }
}
