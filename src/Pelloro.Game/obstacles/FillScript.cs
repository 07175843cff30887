using System.Collections;

namespace Pelloro;

/// <summary>
/// What a fill container holds, from 0 (empty) to 1 (full): it rises with every accepted ball and, when full,
/// shows the goal effect once. A flower's growth follows the shown level and it blooms when full.
/// </summary>
public class FillScript : Behaviour
{
    public const string GrowState = "FlowerA";
    public const string BloomState = "FlowerB";

    private const float RiseTime = 1f;

    public FillContainerScript? fillContainer;
    public float fill;
    public float showFill;
    public float maxFill = 100;
    public Animator? animator;
    public Color color = Color.White;
    public bool growing;

    public virtual void UpdateColor(Color c)
    {
        color = c;
        growing = true;
    }

    public virtual void Turn(float turn)
    {
    }

    public virtual void Skvalp()
    {
    }

    public virtual void Bounce(System.Numerics.Vector3 dir)
    {
    }

    /// <summary>The part of the container that <paramref name="fillAmount"/> fills; a container that needs nothing is filled by anything.</summary>
    public float Share(float fillAmount) => maxFill > 0 ? fillAmount / maxFill : 1;

    /// <summary>Pours <paramref name="fillAmount"/> in; a full container still splashes but changes no more.</summary>
    public void Fill(System.Numerics.Vector3 dir, float fillAmount)
    {
        if (fill < 1)
        {
            float share = Share(fillAmount);
            StopRoutine("Fill_CR");
            // The shown level rises to full at most, however much more was poured.
            StartRoutine("Fill_CR", MathF.Min(1, fill + share));
            fill += share;
            if (fill >= 1)
            {
                fill = 1;
                GameManager.instance?.StartGoalPartyFake(Transform.Position);
                growing = false;
                animator?.Play(BloomState);
            }
        }
        fillContainer?.Plask(10);
    }

    public IEnumerator Fill_CR(float endFill)
    {
        float start = showFill;
        for (var ease = new Tween(RiseTime); ease.Next(out float t);)
        {
            showFill = VXLerp.EaseOutCubic(start, endFill, t, RiseTime);
            yield return null;
        }
    }

    protected override void OnFrame()
    {
        if (growing && animator)
            animator!.Play(GrowState, 0, showFill);
    }
}
