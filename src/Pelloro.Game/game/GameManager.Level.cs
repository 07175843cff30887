using System.Collections;
using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    /// <summary>The row of the level being played, or null.</summary>
    public LocalDB.Level? level;

    /// <summary>The records of the current level; the level editor edits them in place.</summary>
    public LevelData? levelData;

    public LevelData? lastLevelData;

    /// <summary>The stored solution of the current level, decoded, or null.</summary>
    public Solution? solution;

    public int restarts;
    public int lastLevel_id;
    public int totalBalls;
    public int ballsLeft;
    public List<BallScript> ballList = new();
    public List<BasketScript> basketList = new();

    /// <summary>Everything built for the level that the clean-up destroys.</summary>
    public List<SceneObject>? levelObjects;

    public Bounds levelBounds;
    public Bounds cameraBounds;
    public bool updateRequired;
    public string updateInfo = "";
    public float levelStartTime;
    public float lastActiveTime;
    public float timeSpent;
    public bool skipLevelInNextFrame;
    public bool ballIsLost;
    public CutToolScript? cutTool;
    public CutToolType cutToolType = CutToolType.line;
    public SceneObject? gameOverTrigger;
    public Animator? restartButtonAnim;
    public AudioSource? errorSource;

    public void PlayButtonTapped()
    {
    }

    public void StartLevel(int level_id)
    {
    }

    public void SetupLevel(int themeIndex)
    {
    }

    public IEnumerator BuildLevel(bool frameDelay)
    {
        yield break;
    }

    public void SwitchToLevel(int level_id, bool levelEditor)
    {
    }

    public IEnumerator SwitchToLevelInNextFrame(int level_id, bool levelEditor)
    {
        yield break;
    }

    public void LevelUp()
    {
    }

    public void LevelUp(bool showAd, bool skipLevel)
    {
    }

    public void RestartButtonTapped()
    {
    }

    public void RestartLevelNow()
    {
    }

    public void RestartLevel()
    {
    }

    public void RestartLevelWithTheme(int themeIndex)
    {
    }

    public void SkipLevel() => skipLevelInNextFrame = true;

    public void SkipLevelNow()
    {
    }

    public void BallEnteredBasket(BallScript ball, BallItem basketItem, bool correctColor)
    {
    }

    public void BallIsLost(bool force)
    {
    }

    public void IronBallEnteredCup()
    {
    }

    public void StartGoalPartyFake(Vector3 pos)
    {
    }

    public void UpdateButtonTapped() => AppInfo.OpenUrl(GameGlobals.appStoreUrl);

    /// <summary>The stars a solve earns: 3 within the three-star target (0 counts as 1), 2 one cut over, 1 beyond.</summary>
    public static int StarsFor(int sliceNum, int star3)
    {
        int target = Math.Max(1, star3);
        return sliceNum <= target ? 3 : sliceNum == target + 1 ? 2 : 1;
    }
}
