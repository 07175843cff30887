/*
 * Feeds events through an InputInjector bound to the test's host and checks what game code then
 * reads from the static input state. Injected events wait for the next Host.Step, which applies
 * them before the per-frame handlers run, so the tests inject, step and then assert. A press and
 * its release made between two steps are spread over two frames. The pointer tests record state
 * from inside a component's OnFrame, the others read it after the step.
 */
using System.Numerics;
using PlayerInput = Pelloro.Engine.Input.Input;

namespace Pelloro.Engine.Tests.Input;

public class InputTests : HostTest
{
    private readonly InputInjector _device;

    /// <summary>
    /// The base constructor has already made Host by the time this runs, so the injector can be
    /// bound to it here.
    /// </summary>
    public InputTests() => _device = InputInjector.For(Host);

    /// <summary>Notes what the primary pointer looked like in each frame's per-frame handlers.</summary>
    private sealed class PointerWatcher : Component
    {
        /// <summary>
        /// One entry per frame in the form "state@x", such as "down@100", so a whole run can be
        /// compared as a list.
        /// </summary>
        public readonly List<string> Seen = [];

        protected override void OnFrame()
        {
            // The press and release edges are asked about before the held state, so a frame in
            // which an edge and "held" are both true is noted by its edge.
            string state = PlayerInput.GetMouseButtonDown(0) ? "down"
                : PlayerInput.GetMouseButtonUp(0) ? "up"
                : PlayerInput.GetMouseButton(0) ? "held" : "-";
            Seen.Add($"{state}@{PlayerInput.MousePosition.X}");
        }
    }

    [Fact]
    public void ThePrimaryPointerIsPressedHeldAndReleasedInTheFramesThatFollow()
    {
        var watcher = new SceneObject("watcher").AddComponent<PointerWatcher>();
        Host.Step();
        _device.PointerDown(new Vector2(100, 200));
        Host.Step();
        _device.MovePointer(new Vector2(150, 200));
        Host.Step();
        // The delta covers the last step alone: 150 - 100 = 50 along X.
        Assert.Equal(new Vector2(50, 0), PlayerInput.MouseDelta);
        _device.PointerUp();
        Host.Step();
        Host.Step();
        // The release does not move the pointer, so the position stays at 150 in the "up" frame
        // and after it.
        Assert.Equal(["-@0", "down@100", "held@150", "up@150", "-@150"], watcher.Seen);
        Assert.Equal(new Vector3(150, 200, 0), PlayerInput.MousePosition);
    }

    [Fact]
    public void ATapBetweenTwoFramesIsSeenAsPressThenRelease()
    {
        var watcher = new SceneObject("watcher").AddComponent<PointerWatcher>();
        _device.PointerDown(new Vector2(10, 10));
        _device.PointerUp();
        // The move comes after the release in the queue, so it must not be applied ahead of it.
        // The first frame therefore still shows x = 10, and the second shows the release and the
        // move together as "up@20".
        _device.MovePointer(new Vector2(20, 10));
        Host.Step();
        Host.Step();
        Host.Step();
        Assert.Equal(["down@10", "up@20", "-@20"], watcher.Seen);
    }

    [Fact]
    public void AFingerDownAndUpBetweenTwoFramesBeginsInOneAndEndsInTheNext()
    {
        _device.TouchDown(3, new Vector2(40, 50));
        _device.TouchUp(3);
        var phases = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // An ended touch is still listed in the frame that ends it and is gone in the next
            // one, where joining no touches gives the empty string.
            Host.Step();
            phases.Add(string.Join(",", PlayerInput.Touches.Select(t => $"{t.Phase}@{t.Position.X}")));
        }
        Assert.Equal(["Began@40", "Ended@40", ""], phases);
    }

    [Fact]
    public void AButtonClickedWithItsPressAndReleaseBetweenTwoFramesClicksOnce()
    {
        Host.AddService(new UiService());
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var buttonObject = new SceneObject("button");
        buttonObject.Transform.SetParent(canvas.Transform, keepWorld: false);
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Host.Step();

        // The button is left at its default place under the canvas, which puts it at the middle of
        // the screen, so that is where the press must land.
        _device.PointerDown(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        _device.PointerUp();
        // Press and release take a frame each. The third frame gives a wrongly repeated click the
        // chance to show.
        Host.RunFrames(3);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TwoFingersReportPhasesAndDeltasForAPinch()
    {
        _device.TouchDown(1, new Vector2(400, 900));
        _device.TouchDown(2, new Vector2(600, 900));
        Host.Step();
        Assert.Equal(2, PlayerInput.TouchCount);
        Assert.All(PlayerInput.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));

        _device.TouchMove(1, new Vector2(350, 900));
        _device.TouchMove(2, new Vector2(650, 900));
        Host.Step();
        Touch t0 = PlayerInput.GetTouch(0), t1 = PlayerInput.GetTouch(1);
        Assert.Equal((TouchPhase.Moved, TouchPhase.Moved), (t0.Phase, t1.Phase));
        // Finger 1 went from 400 to 350, hence -50.
        Assert.Equal(new Vector2(-50, 0), t0.DeltaPosition);
        // Taking each delta off its position gives the fingers' places one frame earlier. The
        // distance is now 650 - 350 = 300 and was 600 - 400 = 200, so the pinch opened by 100.
        float spread = (t0.Position - t1.Position).Length() - (t0.Position - t0.DeltaPosition - (t1.Position - t1.DeltaPosition)).Length();
        Assert.Equal(100f, spread);
        Assert.Equal(1f / 60f, t0.DeltaTime, 5);

        _device.TouchUp(2);
        Host.Step();
        // Finger 1 had no event in this step and so turns Stationary, while the lifted finger
        // keeps its index for one last frame as Ended.
        Assert.Equal((TouchPhase.Stationary, TouchPhase.Ended), (PlayerInput.GetTouch(0).Phase, PlayerInput.GetTouch(1).Phase));
        Host.Step();
        Assert.Equal(1, PlayerInput.TouchCount);
        // GetTouch takes an index into the current touches, not a finger id: with one touch left,
        // only index 0 is valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerInput.GetTouch(1));
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerCounts()
    {
        PlayerInput.MultiTouchEnabled = false;
        _device.TouchDown(5, new Vector2(1, 1));
        _device.TouchDown(6, new Vector2(2, 2));
        Host.Step();
        Assert.Equal(1, PlayerInput.TouchCount);
        // The finger that is kept reports the id it was pressed with, 5, although its index is 0.
        Assert.Equal(5, PlayerInput.GetTouch(0).FingerId);
    }

    [Fact]
    public void KeysWheelAndTextLastTheirFrame()
    {
        _device.KeyDown(KeyCode.LeftAlt);
        _device.KeyDown(KeyCode.LeftShift);
        // Scrolls made between two steps add up: 1 + 0.5 = 1.5 in one frame.
        _device.Scroll(1f);
        _device.Scroll(0.5f);
        _device.Type("ab");
        Host.Step();
        Assert.True(PlayerInput.GetKeyDown(KeyCode.LeftAlt));
        Assert.True(PlayerInput.GetKey(KeyCode.LeftShift));
        Assert.False(PlayerInput.GetKey(KeyCode.RightShift));
        Assert.Equal(1.5f, PlayerInput.MouseScrollDelta.Y);
        Assert.Equal("ab", PlayerInput.InputString);

        _device.KeyUp(KeyCode.LeftShift);
        Host.Step();
        // No new event came for LeftAlt, so its press edge is over while the key still counts as
        // held. The wheel and the text fall back to zero and empty in the same way.
        Assert.False(PlayerInput.GetKeyDown(KeyCode.LeftAlt));
        Assert.True(PlayerInput.GetKey(KeyCode.LeftAlt));
        Assert.True(PlayerInput.GetKeyUp(KeyCode.LeftShift));
        Assert.Equal(Vector2.Zero, PlayerInput.MouseScrollDelta);
        Assert.Equal("", PlayerInput.InputString);
    }

    [Fact]
    public void ANewHostStartsIdleAndBadButtonsAreRefused()
    {
        _device.PointerDown(new Vector2(5, 5));
        Host.Step();
        // The host goes down with the button still pressed, to show that this state does not reach
        // the next host. HostTest.Dispose disposes this same host again later, so GameHost.Dispose
        // has to bear a second call.
        Host.Dispose();
        Assert.False(PlayerInput.GetMouseButton(0));
        using var next = new GameHost();
        next.Step();
        Assert.False(PlayerInput.GetMouseButton(0));
        // Reading a button that does not exist answers false, whereas injecting one throws.
        Assert.False(PlayerInput.GetMouseButton(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => InputInjector.For(next).PressButton(3));
    }
}
