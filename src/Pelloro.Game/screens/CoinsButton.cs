/*
 * Shows the player's coin balance on a label. While enabled it listens to the player data's
 * ChangeCoins event, and each event restarts a two-second count from the number now shown to the
 * new balance.
 */
using System.Collections;
using System.Globalization;

namespace Pelloro;

/// <summary>A coin-balance label that counts smoothly to the new balance whenever the coins change.</summary>
public class CoinsButton : Behaviour
{
    public Text? label;
    public int coins;

    protected override void OnEnable()
    {
        if (GameManager.instance is not { } manager)
            return;
        manager.playerData.ChangeCoins += OnChangeCoins;
        coins = manager.playerData.coins;
        ShowCoins();
    }

    protected override void OnDisable()
    {
        if (GameManager.instance is { } manager)
            manager.playerData.ChangeCoins -= OnChangeCoins;
    }

    public void OnChangeCoins()
    {
        // The old count must stop first, or two routines would write coins in turn; the new one
        // carries on from wherever the old one had got to.
        StopRoutine(nameof(Count_CR));
        if (SceneObject.ActiveInHierarchy)
            StartRoutine(nameof(Count_CR));
    }

    public void Click()
    {
        if (Input.GetKey(KeyCode.LeftAlt) && GameManager.instance is { } manager)
            manager.playerData.coins += 100;
    }

    private IEnumerator Count_CR()
    {
        int start = coins;
        int end = GameManager.instance?.playerData.coins ?? start;
        for (var ease = new Tween(2); ease.Next(out float t);)
        {
            coins = (int)MathF.Round(VXLerp.EaseOutCubic(start, end, t, 2), MidpointRounding.ToEven);
            ShowCoins();
            yield return Wait.EndOfFrame;
        }
        // Reads the balance again, so the label ends on the true value and not on a rounded step.
        coins = GameManager.instance?.playerData.coins ?? end;
        ShowCoins();
    }

    private void ShowCoins()
    {
        if (label != null)
            label.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}
