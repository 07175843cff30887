using System.Numerics;

namespace Pelloro;

/// <summary>
/// The screens' animator states: a button's "Alert" pulse, a star's "Bounce" and the unlock button's "BigBounce".
/// Each plays once from a resting state and returns to it, so the next call plays it again.
/// </summary>
public static class UiAnimations
{
    public const string Rest = "Rest";

    /// <summary>The restart button's resting state, which the level clean-up plays to call off a running nudge.</summary>
    public const string Idle = "Idle";

    /// <summary>The restart button's nudge after a lost ball: two swells.</summary>
    public static AnimatorController Alert() => OneShot("Alert", new AnimationClip("Alert").AddScale("",
        (0, Vector3.One), (0.15f, new Vector3(1.25f)), (0.3f, Vector3.One), (0.45f, new Vector3(1.25f)), (0.6f, Vector3.One)), Idle);

    /// <summary>A star dropping into place: from small past full size and back.</summary>
    public static AnimatorController Bounce() => OneShot("Bounce", new AnimationClip("Bounce").AddScale("",
        (0, new Vector3(0.4f)), (0.12f, new Vector3(1.25f)), (0.22f, new Vector3(0.92f)), (0.3f, Vector3.One)));

    /// <summary>The unlock button's call for attention when a locked skin is tapped.</summary>
    public static AnimatorController BigBounce() => OneShot("BigBounce", new AnimationClip("BigBounce").AddScale("",
        (0, Vector3.One), (0.12f, new Vector3(1.3f)), (0.25f, new Vector3(0.9f)), (0.4f, Vector3.One)));

    private static AnimatorController OneShot(string state, AnimationClip clip, string rest = Rest)
    {
        var controller = new AnimatorController(state) { DefaultState = rest };
        // Resting holds full size, so a pulse that ended between two frames leaves no trace.
        controller.AddState(rest, new AnimationClip(rest).AddScale("", (0, Vector3.One)));
        controller.AddState(state, clip).AddTransition(rest).AfterExitTime();
        return controller;
    }
}
