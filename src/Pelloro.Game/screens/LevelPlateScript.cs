using System.Collections;

namespace Pelloro;

/// <summary>The plate with the level's name and difficulty: fades in as a level starts, out by itself or at the first touch.</summary>
public class LevelPlateScript : Behaviour
{
    private static readonly string[] DifficultyWords = ["EASY", "MEDIUM", "HARD", "INSANE"];

    public Text? levelLabel;
    public Text? difficultyLabel;
    public Image? difficultyImage;
    public Sprite[] sprites = [];
    public bool isShowing;
    public CanvasGroup? group;

    // What the last Show put on the plate, so that it can be shown once more.
    private (string Text, int Difficulty)? _shown;

    protected override void OnCreate()
    {
        group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    public void Show(string levelText, int difficulty)
    {
        _shown = (levelText, difficulty);
        if (levelLabel != null)
            levelLabel.Value = levelText;
        SetAlpha(0);
        if (difficultyLabel != null)
        {
            string prefix = LocalizationManager.GetLocalizedValue("DIFFICULTY: ", "DIFFICULTY: ");
            if (!prefix.EndsWith(' '))
                prefix += " ";
            difficultyLabel.Value = difficulty is >= 1 and <= 4
                ? prefix + LocalizationManager.GetLocalizedValue(DifficultyWords[difficulty - 1], DifficultyWords[difficulty - 1])
                : "";
        }
        if (difficulty > 0 && sprites.Length >= difficulty && difficultyImage != null)
            difficultyImage.Sprite = sprites[difficulty - 1];
        StopRoutine(nameof(ShowPlate_CR));
        StopRoutine(nameof(HidePlate_CR));
        StartRoutine(nameof(ShowPlate_CR));
        isShowing = true;
    }

    /// <summary>
    /// Shows the last level's plate from the start again: an ad that came up as the level started covered it
    /// while it showed, so the player first sees the level once the ad is closed.
    /// </summary>
    public void ShowAgain()
    {
        if (_shown is var (text, difficulty) && SceneObject.ActiveInHierarchy)
            Show(text, difficulty);
    }

    public void Hide(float duration)
    {
        if (!isShowing || !SceneObject.ActiveInHierarchy)
            return;
        StopRoutine(nameof(ShowPlate_CR));
        StopRoutine(nameof(HidePlate_CR));
        StartRoutine(nameof(HidePlate_CR), duration);
        isShowing = false;
    }

    public float alpha => group?.Alpha ?? 0;

    private IEnumerator ShowPlate_CR()
    {
        yield return new WaitSeconds(0.5f);
        SetAlpha(0);
        for (var ease = new Tween(0.3f); ease.Next(out float t);)
        {
            SetAlpha(t / 0.3f);
            yield return Wait.EndOfFrame;
        }
        SetAlpha(1);
        yield return new WaitRealSeconds(0.9f);
        isShowing = false;
        for (var ease = new Tween(0.8f); ease.Next(out float t);)
        {
            SetAlpha(1 - t / 0.8f);
            yield return Wait.EndOfFrame;
        }
        SetAlpha(0);
    }

    private IEnumerator HidePlate_CR(float duration)
    {
        float start = alpha;
        for (var ease = new Tween(duration); ease.Next(out float t);)
        {
            SetAlpha(start * (1 - t / duration));
            yield return Wait.EndOfFrame;
        }
        SetAlpha(0);
    }

    private void SetAlpha(float value)
    {
        if (group != null)
            group.Alpha = value;
    }
}
