/*
 * Checks the player's stored values: their defaults, their return after a restart, the change
 * events and the coins collected within a level. PlayerData loads from the preferences when
 * constructed and stores changes as they are made, so the tests create a second instance, or read
 * the preferences, to see what was really saved.
 */
namespace Pelloro.Game.Tests.Framework;

public class PlayerDataTests : HostFixture
{
    [Fact]
    public void AFreshInstallStartsAtTheFirstLevelWithThreeHints()
    {
        var player = new PlayerData();
        Assert.Equal((1009, 1009, 3, 0, 0, false, 0), (player.level_id, player.next_level_id, player.solutions, player.coins, player.skinID, player.no_ads, player.score));
    }

    [Fact]
    public void ValuesSurviveARestartOfTheApp()
    {
        var player = new PlayerData { coins = 40, skinID = 7 };
        player.AddSolutions(-1);
        player.LevelSolved();
        player.LevelSolved();
        player.SetNoAds();
        // Written past the player object, to show that both level_id and next_level_id are loaded
        // from this one key.
        Preferences.SetInt("level_id", 1042);

        Restart();
        var again = new PlayerData();

        // Solutions are the 3 of a fresh install less 1; the score is one for each LevelSolved.
        Assert.Equal((40, 7, 2, 2, true, 1042, 1042), (again.coins, again.skinID, again.solutions, again.score, again.no_ads, again.level_id, again.next_level_id));
    }

    [Fact]
    public void CoinAndSkinEventsFireAfterTheValueIsStored()
    {
        var player = new PlayerData();
        var seen = new List<string>();
        // The handlers read the preference while the event runs, so an event raised before the
        // store would report the old value.
        player.ChangeCoins += () => seen.Add("coins " + Preferences.GetInt("coins", -1));
        player.ChangeSkin += () => seen.Add("skin " + Preferences.GetInt("skinID", -1));

        player.coins = 25;
        player.skinID = 3;
        // Setting the same skin again still raises the event.
        player.skinID = 3;

        Assert.Equal(["coins 25", "skin 3", "skin 3"], seen);
    }

    [Fact]
    public void LoadingDoesNotFireTheEvents()
    {
        // Stores 5 coins, which the second player loads in its constructor and once more in Init.
        new PlayerData { coins = 5 };
        var player = new PlayerData();
        bool fired = false;
        player.ChangeCoins += () => fired = true;
        player.Init();
        Assert.False(fired);
        Assert.Equal(5, player.coins);
    }

    [Fact]
    public void ACoinCountsOncePerLevel()
    {
        var player = new PlayerData();
        player.CollectCoin(4, 10);
        // Coin 4 is already collected and adds nothing, so the sum is 10 + 5 = 15.
        player.CollectCoin(4, 10);
        player.CollectCoin(9, 5);
        Assert.Equal(15, player.collectedValue);

        // Entering a level empties the collected coins. With a stage_id of -1 the level to resume
        // stays at 1009, in memory and in the preferences.
        player.EnterNewLevel(new LocalDB.Level { id = 77, stage_id = -1 });
        Assert.Equal((77, 1009, 0), (player.level_id, player.next_level_id, player.collectedValue));
        Assert.Empty(player.collectedCoins);
        Assert.Equal(1009, Preferences.GetInt("level_id", 1009));
    }

    [Fact]
    public void ClearingThePreferencesStartsOver()
    {
        var player = new PlayerData { coins = 9 };
        player.SetScore(12);
        player.ResetScoreAndClearPrefs();
        Assert.Equal((0, 0, 3), (player.coins, player.score, player.solutions));
        // The reset leaves the key absent instead of storing a zero.
        Assert.False(Preferences.HasKey("coins"));
    }
}
