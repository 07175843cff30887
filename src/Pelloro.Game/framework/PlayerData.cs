/*
 * Loads the player's values from the preferences when constructed and writes them back through
 * setters and Set methods. Code that assigns the public fields score, level_id or solutions
 * directly changes memory only, so lasting changes have to go through those methods. The collected
 * coins and their value belong to the level in play and are not saved here.
 */
namespace Pelloro;

/// <summary>
/// The player's own values between runs. Each lives in one preference and is written the moment it
/// changes; coins and skin tell their widgets through change events.
/// </summary>
public sealed partial class PlayerData
{
    public delegate void ChangeEvent();

    public int score;
    public int level_id;
    public int next_level_id;
    public int solutions;
    public int recent_insane_level_id;
    public List<int> collectedCoins = [];
    public int collectedValue;

    private int _coins;
    private int _skinID;
    private bool _no_ads;

    public event ChangeEvent? ChangeCoins;
    public event ChangeEvent? ChangeSkin;

    public PlayerData() => Init();

    public int coins
    {
        get => _coins;
        // The field and the preference are set before the event, so a handler that reads coins
        // gets the new balance. The event is raised even when the value stays the same.
        set
        {
            _coins = value;
            Preferences.SetInt("coins", value);
            ChangeCoins?.Invoke();
        }
    }

    public int skinID
    {
        get => _skinID;
        set
        {
            _skinID = value;
            Preferences.SetInt("skinID", value);
            ChangeSkin?.Invoke();
        }
    }

    public bool no_ads
    {
        get => _no_ads;
        set
        {
            _no_ads = value;
            Preferences.SetInt("no_ads", value ? 1 : 0);
        }
    }

    /// <summary>
    /// Fills the backing fields instead of the properties, so loading neither writes the
    /// preferences again nor raises the change events.
    /// </summary>
    public void Init()
    {
        score = Preferences.GetInt("score", 0);
        level_id = next_level_id = Preferences.GetInt("level_id", GameGlobals.first_level_id);
        solutions = Preferences.GetInt("solutions", GameGlobals.solutionsFromStart);
        _no_ads = Preferences.GetInt("no_ads", 0) == 1;
        _coins = Preferences.GetInt("coins", 0);
        _skinID = Preferences.GetInt("skinID", 0);
    }

    public void SetNoAds()
    {
        // Set through the property, which also saves the choice for the next run.
        no_ads = true;
        GameManager.instance?.HideBannerAd();
    }

    public void LevelSolved() => SetScore(score + 1);

    public void LevelLocked() => SetScore(score - 1);

    public void SetScore(int score)
    {
        this.score = score;
        Preferences.SetInt("score", score);
    }

    /// <summary>Grows (or spends) the hint balance; a grant from the backend stops at the largest balance instead of wrapping.</summary>
    public void AddSolutions(int amount) => SetSolutions((int)Math.Clamp((long)solutions + amount, int.MinValue, int.MaxValue));

    public void SetSolutions(int total)
    {
        solutions = total;
        Preferences.SetInt("solutions", total);
    }

    /// <summary>
    /// Counts a coin once per level: a second call with index 3 changes nothing. The sum gathers in
    /// collectedValue, and the coins balance is not touched here.
    /// </summary>
    public void CollectCoin(int index, int value)
    {
        if (collectedCoins.Contains(index))
            return;
        collectedValue += value;
        collectedCoins.Add(index);
    }

    public void ResetScoreAndClearPrefs()
    {
        // Clears the preferences of the whole game, not just the player's, so settings such as the
        // quality level go too. Init has to follow, so that the fields take their starting values
        // from the emptied store.
        Preferences.DeleteAll();
        Init();
    }
}
