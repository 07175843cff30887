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

    protected override void OnCreate()
    {
        group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    public void Show(string levelText, int difficulty)
    {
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
        float elapsed = 0;
        SetAlpha(0);
        while (elapsed < 0.3f)
        {
            SetAlpha(elapsed / 0.3f);
            yield return Wait.EndOfFrame;
            elapsed = Math.Min(0.3f, elapsed + Time.FrameTime);
        }
        SetAlpha(1);
        yield return new WaitRealSeconds(0.9f);
        isShowing = false;
        elapsed = 0;
        while (elapsed < 0.8f)
        {
            SetAlpha(1 - elapsed / 0.8f);
            yield return Wait.EndOfFrame;
            elapsed = Math.Min(0.8f, elapsed + Time.FrameTime);
        }
        SetAlpha(0);
    }

    private IEnumerator HidePlate_CR(float duration)
    {
        float start = alpha;
        float elapsed = 0;
        while (elapsed < duration)
        {
            SetAlpha(start * (1 - elapsed / duration));
            yield return Wait.EndOfFrame;
            elapsed = Math.Min(duration, elapsed + Time.FrameTime);
        }
        SetAlpha(0);
    }

    private void SetAlpha(float value)
    {
        if (group != null)
            group.Alpha = value;
    }
}
