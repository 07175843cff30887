/*
 * Drives the Animator through the engine's host without a window: a test builds an
 * AnimatorController in code, puts it on a fresh object, changes parameters or calls Play, steps
 * frames and reads back the state, the pose or the logged warnings. A frame lasts 1/60 second, so
 * frame counts stand for exact clip times. Parameters set between steps take effect on states at
 * the next step, and the step that enters a state shows it at time zero. The last test samples
 * clips directly, with no Animator or frames at all.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Animation;

public class AnimatorTests : HostTest
{
    /// <summary>
    /// Ten units along X in one second, so the position reads off the normalised time: 0.5 gives 5
    /// and 0.25 gives 2.5. The empty path means the animated object itself.
    /// </summary>
    private static readonly AnimationClip Slide = new AnimationClip("Slide").AddPosition("", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));

    // The miner's states: Idle ⇄ Walking on "Speed", any state → Falling on "isFalling", a jump that returns by itself.
    private static AnimatorController Miner()
    {
        var controller = new AnimatorController("Miner")
            .AddFloat("Speed")
            .AddBool("isFalling")
            .AddTrigger("startJumping");
        AnimatorState idle = controller.AddState("Idle");
        AnimatorState walking = controller.AddState("Walking", new AnimationClip("walk", loop: true).AddRotation("", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 360))));
        // The clip ends at 0.5 seconds, which is 30 frames.
        AnimatorState jump = controller.AddState("Jump", new AnimationClip("jump").AddPosition("", (0f, Vector3.Zero), (0.5f, new Vector3(0, 2, 0))));
        controller.AddState("Falling");
        idle.AddTransition("Walking").When("Speed", AnimatorConditionMode.Greater, 0.1f);
        walking.AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.1f);
        idle.AddTransition("Jump").When("startJumping", AnimatorConditionMode.If);
        // Exit time counts in clip lengths, not seconds: 1 means the jump has played through once,
        // with no parameter needed to leave it.
        jump.AddTransition("Idle").AfterExitTime(1f);
        controller.AddAnyStateTransition("Falling").When("isFalling", AnimatorConditionMode.If);
        controller.States["Falling"].AddTransition("Idle").When("isFalling", AnimatorConditionMode.IfNot);
        return controller;
    }

    private static Animator Make(AnimatorController controller)
    {
        var animator = new SceneObject("miner").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void AWarmedUpFrameOfAPlayingAnimatorAllocatesNothing()
    {
        // A looping clip on a grandchild, and transitions from the state and from any state checked every frame.
        var controller = new AnimatorController("Arm").AddFloat("Speed");
        // The path is walked from the animator's own object down through child names, so the two
        // objects attached below must be called exactly body and arm.
        AnimatorState swing = controller.AddState("Swing", new AnimationClip("swing", loop: true).AddRotation("body/arm", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 90))));
        controller.AddState("Rest");
        // Speed is never set here, so neither this limit nor the one below is passed: both
        // conditions are checked each frame and the state stays.
        swing.AddTransition("Rest").When("Speed", AnimatorConditionMode.Greater, 5f);
        controller.AddAnyStateTransition("Rest").When("Speed", AnimatorConditionMode.Less, -5f);
        Animator animator = Make(controller);
        var body = new SceneObject("body").Transform;
        body.SetParent(animator.Transform);
        var arm = new SceneObject("arm").Transform;
        arm.SetParent(body);
        // Lets whatever is allocated on the first frames happen before the count starts.
        Host.RunFrames(5);
        var turned = arm.LocalRotation;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A stopped or resting animator would allocate nothing too, so these two checks prove that
        // the measured frames really animated.
        Assert.Equal("Swing", animator.CurrentState);
        Assert.NotEqual(turned, arm.LocalRotation);
    }

    [Fact]
    public void ATriggerMovesToItsStateOnceAndAnExitTimeReturns()
    {
        Animator animator = Make(Miner());
        Host.Step();
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("startJumping");
        Assert.True(animator.IsTriggerSet("startJumping"));
        Host.Step();
        Assert.Equal("Jump", animator.CurrentState);
        // Taking the transition uses the trigger up; left set, it would start another jump on the
        // return to Idle.
        Assert.False(animator.IsTriggerSet("startJumping"));

        // 15 frames are 0.25 seconds, half of the jump's clip, so Y is half of 2. The next 15
        // bring it to its end and the exit time fires.
        Host.RunFrames(15);
        Assert.Equal(new Vector3(0, 1, 0), animator.Transform.LocalPosition);
        Host.RunFrames(15);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void BoolAndFloatConditionsPickTheStateAndAnyStateComesFirst()
    {
        Animator animator = Make(Miner());
        animator.SetFloat("Speed", 2f);
        Host.Step();
        Host.Step();
        Assert.Equal("Walking", animator.CurrentState);

        animator.SetBool("isFalling", true);
        Host.Step();
        Assert.Equal("Falling", animator.CurrentState);
        // The any-state condition still holds, yet the state stays put, and Speed at 2 has no way
        // out of Falling.
        Host.RunFrames(3);
        Assert.Equal("Falling", animator.CurrentState);

        animator.SetBool("isFalling", false);
        // Speed is dropped as well, since at 2 it would satisfy the transition from Idle on to
        // Walking.
        animator.SetFloat("Speed", 0f);
        Host.Step();
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void PlayingFromANormalisedTimeSamplesThatPointOfTheCycle()
    {
        var controller = new AnimatorController();
        controller.AddState("Hidden");
        // At speed 0 the state's time stands still, so the clip serves as a set of poses picked by
        // the start time given to Play.
        controller.AddState("FlowerA", Slide, speed: 0f);
        Animator animator = Make(controller);

        animator.Play("FlowerA", 0, 0.5f);
        Host.Step();
        Assert.Equal(new Vector3(5, 0, 0), animator.Transform.LocalPosition);
        Host.RunFrames(10);
        Assert.Equal(new Vector3(5, 0, 0), animator.Transform.LocalPosition);

        // Giving a time moves even the state that is already current, unlike Play with the name
        // alone. Layer -1 is accepted just as 0 is.
        animator.Play("FlowerA", -1, 0.25f);
        Host.Step();
        Assert.Equal(new Vector3(2.5f, 0, 0), animator.Transform.LocalPosition);
        Assert.Equal(0.25f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void PlayingTheCurrentStateByNameGoesOnAndAnotherStartsFromItsBeginning()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState("hand", new AnimationClip("hand", loop: true).AddPosition("", (0f, Vector3.Zero), (1f, new Vector3(0, 6, 0))));
        Animator animator = Make(controller);

        for (int frame = 0; frame < 30; frame++)
        {
            // Called every frame, as a game's update might, this must not restart the clip. The
            // first of the 30 steps shows time 0, which leaves 29 frames of progress.
            animator.Play("hand");
            Host.Step();
        }
        Assert.Equal(29 / 60f, animator.NormalizedTime, 4);
        // 60 frames are one whole loop, so the phase is again 29/60 and Y is about 6 × 29/60 =
        // 2.9.
        Host.RunFrames(60);
        Assert.InRange(animator.Transform.LocalPosition.Y, 2.8f, 3f);

        // Passing through Idle, even with no frame in between, makes hand a new state again, so it
        // starts at zero.
        animator.Play("Idle");
        animator.Play("hand");
        Host.Step();
        Assert.Equal(Vector3.Zero, animator.Transform.LocalPosition);
    }

    [Fact]
    public void UnknownStatesAndParametersAreLoggedAndIgnored()
    {
        Animator animator = Make(Miner());
        animator.SetBool("Waving", true);
        // Speed exists but is a float, so setting it as a bool is refused like an unknown name.
        animator.SetBool("Speed", true);
        animator.Play("Winning");
        // The state is known but layer 3 is not. With this, each of the four calls has logged one
        // warning.
        animator.Play("Idle", 3, 0f);
        Assert.Equal(4, Log.Lines.Count(l => l.Type == LogType.Warning && l.Text.StartsWith("Animator 'miner'")));
        Assert.False(animator.GetBool("Waving"));
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void ClipTracksDriveRotationColourAndActiveOfDescendants()
    {
        var root = new SceneObject("hand");
        var finger = new SceneObject("Finger");
        finger.Transform.SetParent(root.Transform);
        var sprite = finger.AddComponent<SpriteRenderer>();
        var clip = new AnimationClip("Waving")
            .AddRotation("Finger", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 360)))
            .AddColor("Finger", (0f, Color.White), (1f, new Color(1, 1, 1, 0)))
            .AddActive("Finger", (0f, true), (0.75f, false))
            .AddScale("Missing/Child", (0f, Vector3.One));

        // A quarter of the way: 360 × 0.25 = 90 degrees, and alpha 1 - 0.25 = 0.75. The track for
        // Missing/Child finds no object and must be passed over without harm to the others.
        clip.Sample(root.Transform, 0.25f);
        Assert.Equal(90f, finger.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.75f, sprite.Color.a, 4);
        Assert.True(finger.ActiveSelf);

        // Active is a step, not a blend: it holds true until the key at 0.75 is reached.
        clip.Sample(root.Transform, 0.8f);
        Assert.False(finger.ActiveSelf);
        Assert.Equal(1f, clip.Length);

        var image = new SceneObject("popup").AddComponent<Engine.UI.Image>();
        // A colour track drives a UI Image as well as a SpriteRenderer.
        new AnimationClip("fade").AddColor("", (0f, Color.White), (1f, Color.Black)).Sample(image.Transform, 0.5f);
        Assert.True(image.Color == new Color(0.5f, 0.5f, 0.5f));
    }
}
