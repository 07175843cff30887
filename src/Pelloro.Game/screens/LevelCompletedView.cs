using System.Collections;

namespace Pelloro;

/// <summary>The level-complete view: the stars of the solve, then on to the next level.</summary>
public partial class LevelCompletedView : ViewScript
{
    public static LevelCompletedView? instance;

    /// <summary>Seconds the stars show before the next level is asked for.</summary>
    public float showSeconds = 1.5f;

    public int levelId;
    public int stars;
    public Text? starsText;

    protected override void OnCreate()
    {
        instance ??= this;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void Show(int level_id, int stars)
    {
        levelId = level_id;
        this.stars = stars;
        if (starsText != null)
            starsText.Value = "Solved " + new string('*', Math.Clamp(stars, 0, 3));
        Show();
        StopRoutine("GoOn_CR");
        StartRoutine("GoOn_CR");
    }

    public void NextLevelButtonTapped()
    {
        StopRoutine("GoOn_CR");
        Hide();
        GameManager.instance?.LevelUp(false, false);
    }

    private IEnumerator GoOn_CR()
    {
        yield return new WaitSeconds(showSeconds);
        if (active)
            NextLevelButtonTapped();
    }
}
