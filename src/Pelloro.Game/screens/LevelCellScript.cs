/*
 * Draws one level's cell and handles its taps. Setup stores the level and passes its progress to
 * UpdateCell, which chooses the look and keeps the flags that the tap handler and ShowNow read
 * later. Show and Hide animate the cell's scale after a delay given by its index, while ShowNow
 * and HideNow set it at once. The database is written only by a tap with Alt held, which then
 * redraws the cell.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// One level of a stage card's grid: its number and one of four looks (locked, open and current, open,
/// solved with its stars). A tap on an open cell starts the level; with the left Alt key held a tap cycles
/// the level's progress for testing.
/// </summary>
public class LevelCellScript : Behaviour
{
    public int level_id;
    public bool unlocked;
    public bool solved;
    public int stars;
    public Text? levelLabel;
    public Image? buttonImage;
    public Image? statusImage;
    public Image? currentImage;
    public Sprite? lockSprite, playSprite, checkSprite;
    public Image? starsImage;
    public Sprite[] starSpriteList = [];
    public Color lockedColor = new(0.55f, 0.55f, 0.6f);
    public Color currentColor = new(0.98f, 0.6f, 0.13f);
    public Color skippedColor = new(0.3f, 0.6f, 0.95f);
    public Color solvedColor = new(0.25f, 0.72f, 0.32f);

    public void Setup(int level_id, string title, bool unlocked, bool solved, int stars)
    {
        this.level_id = level_id;
        if (levelLabel != null)
            levelLabel.Value = title;
        // Must follow the assignment of level_id, because UpdateCell compares that field with the
        // player's current level.
        UpdateCell(unlocked, solved, stars);
        SceneObject.SetActive(true);
    }

    private static bool IsCurrent(int level_id) => GameManager.instance?.playerData.level_id == level_id;

    public void UpdateCell(bool unlocked, bool solved, int stars)
    {
        // A development build outside the editor, or the global switch, opens the cell whatever
        // the argument says. The result is what gets stored in unlocked, so a tap follows what the
        // cell shows and not the saved progress.
        bool open = (AppInfo.IsDevelopmentBuild && !AppInfo.IsEditor) || unlocked || GameManager.allLevelsUnlocked;
        this.solved = solved;
        this.unlocked = open;
        this.stars = stars;
        bool current = IsCurrent(level_id);
        if (!open)
        {
            // A locked cell shows no current ring; a fresh copy of the cell template would keep the template's.
            currentImage?.SceneObject.SetActive(false);
            if (statusImage != null)
                statusImage.Sprite = lockSprite;
            SetTint(lockedColor);
            starsImage?.SceneObject.SetActive(false);
            levelLabel?.SceneObject.SetActive(false);
            return;
        }
        if (!solved)
        {
            if (statusImage != null)
            {
                statusImage.SceneObject.SetActive(false);
                statusImage.Sprite = playSprite;
            }
            levelLabel?.SceneObject.SetActive(true);
            // Zero stars still turns the image on, with the first sprite of the list, where a
            // locked cell hides it.
            ShowStars(0);
            currentImage?.SceneObject.SetActive(current);
            // An open, unsolved level that is not the current one takes the skipped colour.
            SetTint(current ? currentColor : skippedColor);
            return;
        }
        if (statusImage != null)
        {
            statusImage.Sprite = checkSprite;
            statusImage.SceneObject.SetActive(false);
        }
        currentImage?.SceneObject.SetActive(current);
        SetTint(solvedColor);
        ShowStars(stars);
        levelLabel?.SceneObject.SetActive(true);
    }

    private void ShowStars(int count)
    {
        if (starsImage == null)
            return;
        starsImage.SceneObject.SetActive(true);
        // A count outside the sprite list leaves the previous sprite in place instead of throwing.
        if (count >= 0 && count < starSpriteList.Length)
            starsImage.Sprite = starSpriteList[count];
    }

    private void SetTint(Color color)
    {
        if (buttonImage != null)
            buttonImage.Color = color;
    }

    public void LevelCellButtonTapped()
    {
        Log.Info("LevelCellButtonTapped level_id:" + level_id);
        if (!Input.GetKey(KeyCode.LeftAlt))
        {
            if (unlocked)
                UIManager.LevelCellTapped(this);
            else
                Log.Info("Level was locked, hold down ALT to unlock it");
            return;
        }
        if (GameManager.instance?.localDB is not { } db)
            return;
        var row = db.GetLevelStats(level_id);
        int s = row?.stars ?? 0;
        // Decides from the stored row and not from the cell's flags, which a build or switch may
        // have forced open. A level with no row is unlocked by the first tap, solved with random
        // stars by the second and locked again by the third.
        if (row is { unlocked: > 0, solved: > 0 })
        {
            db.LockLevel(level_id);
            UpdateCell(false, false, 0);
        }
        else if (row is { unlocked: > 0 })
        {
            s = RandomSource.Range(1, 3);
            db.DidSolveLevel(level_id, s);
            UpdateCell(true, true, s);
        }
        else
        {
            db.UnlockLevel(level_id);
            UpdateCell(true, false, s);
        }
    }

    /// <summary>
    /// Cells given rising indexes appear as a wave: index 0 starts without a wait, and index 10
    /// waits 0.2 seconds and is full size about half a second later.
    /// </summary>
    public void Show(int waitIndex)
    {
        // Both routines write the same scale, so either one still running has to stop before a new
        // one starts.
        StopRoutine(nameof(Hide_CR));
        StopRoutine(nameof(Show_CR));
        StartRoutine(nameof(Show_CR), waitIndex * 0.02f);
        currentImage?.SceneObject.SetActive(IsCurrent(level_id));
    }

    public void Hide(int waitIndex)
    {
        StopRoutine(nameof(Hide_CR));
        StopRoutine(nameof(Show_CR));
        StartRoutine(nameof(Hide_CR), waitIndex * 0.02f);
        // The ring goes off at once, without waiting for the delayed shrink.
        currentImage?.SceneObject.SetActive(false);
    }

    public void ShowNow()
    {
        Transform.LocalScale = Vector3.One;
        currentImage?.SceneObject.SetActive(IsCurrent(level_id));
        // Redraws from the stored flags, which also picks up a change of the player's current
        // level since the last update.
        UpdateCell(unlocked, solved, stars);
    }

    public void HideNow()
    {
        Transform.LocalScale = new Vector3(0.0001f);
        currentImage?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Show_CR and Hide_CR are two names over one routine, so each can be started and stopped by
    /// name.
    /// </summary>
    private IEnumerator Show_CR(float wait) => Scale_CR(wait, 1, 0.5f);

    private IEnumerator Hide_CR(float wait) => Scale_CR(wait, 0.0001f, 0.25f);

    private IEnumerator Scale_CR(float wait, float end, float duration)
    {
        // Begins at the present scale, so a cell caught halfway through shrinking grows from there
        // without a jump.
        float start = Transform.LocalScale.X;
        if (wait > 0)
            yield return new WaitSeconds(wait);
        for (var ease = new Tween(duration); ease.Next(out float t);)
        {
            Transform.LocalScale = new Vector3(VXLerp.EaseInOutCubic(start, end, t, duration));
            yield return Wait.EndOfFrame;
        }
        // Sets the exact end scale, whatever time the last step of the loop reached.
        Transform.LocalScale = new Vector3(end);
    }
}
