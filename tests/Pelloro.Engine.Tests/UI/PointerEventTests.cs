/*
 * Checks how pointer and key input reaches interface controls, from clicks, drags and exits to
 * sliders, toggles, text fields and colliders behind the canvas. A test places controls through
 * UiFixture, runs one frame to lay them out, and turns canvas points into pixels with ScreenOf
 * before it moves, presses or releases the injected pointer. Most tests use a 540 by 960 screen,
 * where one canvas unit is half a pixel. Small recorder components note which events arrive, and
 * the tests compare those notes with the expected sequence.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void AButtonTappedOnceFiresOnce()
    {
        using var ui = new UiFixture(540, 960);
        var button = ui.Control<Button>("play", new Vector2(0, -200), new Vector2(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Step();
        var center = ui.ScreenOf(new Vector2(0, -200));

        ui.Tap(center);
        // Three more frames with the pointer resting on the button would reveal a click that is
        // repeated after the release.
        ui.Hover(center, 3);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ACanvasBringsTheInterfaceServiceWithIt()
    {
        // Builds a bare host instead of a UiFixture, because the fixture adds a UiService itself
        // and would hide whether the canvas brings one.
        using var host = new GameHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, PersistentDataPath = Path.Combine(Path.GetTempPath(), "pelloro-ui-tests") });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var buttonObject = new SceneObject("button");
        buttonObject.Transform.SetParent(canvas.Transform, keepWorld: false);
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var input = InputInjector.For(host);
        host.Step();

        // The button has no position of its own, so it sits at the canvas centre, which is pixel
        // (270, 480) on this screen.
        input.PointerDown(new Vector2(270, 480));
        host.RunFrames(2);
        input.PointerUp();
        host.RunFrames(2);

        Assert.Equal(1, clicks);
        Assert.NotNull(host.GetService<UiService>());
    }

    [Fact]
    public void ReleasingElsewhereOrOnAnUnusableButtonDoesNotClick()
    {
        using var ui = new UiFixture(540, 960);
        var button = ui.Control<Button>("play", Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Step();
        var center = ui.ScreenOf(Vector2.Zero);

        ui.Hold(center, 2);
        // The pointer moves away while still held and is released there, so the press and the
        // release have different targets.
        ui.Hold(ui.ScreenOf(new Vector2(0, 400)));
        ui.Hover(ui.ScreenOf(new Vector2(0, 400)));
        Assert.Equal(0, clicks);

        button.Interactable = false;
        ui.Tap(center);
        Assert.Equal(0, clicks);
        // A disabled control must show its disabled state as well as ignore the tap.
        Assert.Equal(Selectable.SelectionState.Disabled, button.State);

        button.Interactable = true;
        // The group sits on the canvas, an ancestor of the button, so this checks that an unusable
        // group blocks controls beneath it even when they are interactable themselves.
        var group = ui.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Tap(center);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        // The last tap must click, which proves that the zeros above came from the blocking and
        // not from a button that could not be hit.
        ui.Tap(center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheTopmostGraphicTakesThePointer()
    {
        using var ui = new UiFixture(540, 960);
        var below = ui.Control<Button>("below", Vector2.Zero, new Vector2(300, 300));
        // Added after the button, the cover is drawn above it. It has an image but no click
        // handler, and it must still keep the tap from what lies below.
        var cover = ui.Element("cover");
        cover.SizeDelta = new Vector2(100, 100);
        cover.SceneObject.AddComponent<Image>();
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        ui.Step();

        ui.Tap(ui.ScreenOf(Vector2.Zero));
        Assert.Equal(0, clicks);
        // A plain image counts as a control here too, not only things that can be clicked.
        Assert.True(EventSystem.Current!.IsPointerOverControl());

        // (120, 120) is inside the button, which reaches 150 from the centre, but outside the
        // cover, which reaches 50.
        ui.Tap(ui.ScreenOf(new Vector2(120, 120)));
        Assert.Equal(1, clicks);

        ui.Hover(new Vector2(5, 5));
        Assert.False(EventSystem.Current!.IsPointerOverControl());
    }

    [Fact]
    public void ADragReportsBeginStepsAndEndAndCancelsTheClick()
    {
        using var ui = new UiFixture(540, 960);
        var strip = ui.Element("strip");
        strip.SizeDelta = new Vector2(1000, 400);
        var recorder = strip.SceneObject.AddComponent<DragRecorder>();
        // The card is a child of the strip, so the pointer goes down on the button while the drag
        // is handled by its parent.
        var card = ui.Control<Button>("card", Vector2.Zero, new Vector2(200, 200), strip.Transform);
        int clicks = 0;
        card.OnClick.AddListener(() => clicks++);
        ui.Step();
        var start = ui.ScreenOf(Vector2.Zero);

        ui.Hover(start);
        ui.Hold(start);
        Assert.Equal(Selectable.SelectionState.Pressed, card.State);
        // Three pixels of movement are too few to start a drag: the expected events hold no step
        // for them.
        ui.Hold(start + new Vector2(3, 0));
        for (int i = 1; i <= 4; i++)
            ui.Hold(start + new Vector2(3 + 10 * i, 2));
        // Released 43 pixels to the right, still over the card, whose half width is 100 units or
        // 50 pixels. The click is therefore cancelled by the drag and not by leaving the button.
        ui.Hover(start + new Vector2(43, 2));

        Assert.Equal(Selectable.SelectionState.Highlighted, card.State);
        // Deltas are pixels since the previous frame, so the 2 pixels of y appear once. No "down"
        // is listed, because the button took the press and it did not go on to the strip.
        Assert.Equal(["begin", "drag (10, 2)", "drag (10, 0)", "drag (10, 0)", "drag (10, 0)", "end"], recorder.Events);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void LeavingAnElementSendsExit()
    {
        using var ui = new UiFixture(540, 960);
        var panel = ui.Control<Image>("panel", Vector2.Zero, new Vector2(200, 200));
        var recorder = panel.SceneObject.AddComponent<DragRecorder>();
        ui.Step();

        ui.Hover(ui.ScreenOf(Vector2.Zero), 2);
        // x = 300 is outside the panel, which reaches 100 from the centre. The second frame there
        // shows that the exit is sent once, and hovering without a press sends no "down".
        ui.Hover(ui.ScreenOf(new Vector2(300, 0)), 2);

        Assert.Equal(["exit"], recorder.Events);
    }

    [Fact]
    public void CopiedButtonsCallTheirOwnCopies()
    {
        using var ui = new UiFixture(540, 960);
        var button = ui.Control<Button>("cell", new Vector2(-150, 0), new Vector2(200, 200));
        var cell = button.SceneObject.AddComponent<TapCounter>();
        // Binds by target component and method name rather than by delegate, which lets a copied
        // object's binding point at the copy's own component.
        button.OnClick.Bind(cell, nameof(TapCounter.Tapped));
        button.OnClick.Bind(cell, nameof(TapCounter.TappedWith), 7);
        var copy = SceneObject.Instantiate(button.SceneObject, ui.Canvas.Transform);
        // The two buttons are 200 wide and centred at -150 and 150, so they do not overlap and the
        // tap can reach only the copy.
        RectTransform.Of(copy).AnchoredPosition = new Vector2(150, 0);
        ui.Step();

        ui.Tap(ui.ScreenOf(new Vector2(150, 0)));

        Assert.Equal(0, cell.Taps);
        var copied = copy.GetComponent<TapCounter>()!;
        Assert.Equal(1, copied.Taps);
        Assert.Equal([7], copied.Arguments);
    }

    [Fact]
    public void SliderToggleAndInputFieldTakeThePointerAndKeys()
    {
        using var ui = new UiFixture(540, 960);
        var slider = ui.Control<Slider>("slider", new Vector2(0, 300), new Vector2(400, 40));
        slider.MinValue = 20;
        slider.MaxValue = 50;
        var values = new List<float>();
        // Subscribed after the range is set, so the list holds only changes made by the pointer.
        slider.OnValueChanged.AddListener(values.Add);
        var toggle = ui.Control<Toggle>("toggle", new Vector2(0, 0), new Vector2(80, 80));
        var field = ui.Control<InputField>("field", new Vector2(0, -300), new Vector2(400, 60));
        string ended = "";
        field.OnEndEdit.AddListener(t => ended = t);
        ui.Step();

        ui.Tap(ui.ScreenOf(new Vector2(100, 300)));
        ui.Tap(ui.ScreenOf(Vector2.Zero));
        ui.Tap(ui.ScreenOf(new Vector2(0, -300)));
        ui.Type("#FF00");
        ui.Press(KeyCode.Backspace);
        // Backspace leaves "#FF0", and the 7 makes it "#FF07". Neither the line break nor Return
        // may end up in the text.
        ui.Type("7\n");
        ui.Press(KeyCode.Return);

        // The slider spans -200 to 200, so x = 100 is 75 percent of the way: 20 + 0.75 * 30 =
        // 42.5. One entry, although the press lasts three frames, means that an unchanged value is
        // not reported again.
        Assert.Equal([42.5f], values);
        Assert.True(toggle.IsOn);
        Assert.Equal("#FF07", field.Value);
        Assert.Equal("#FF07", ended);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Writes down each event it receives in order of arrival. Drag deltas are rounded to whole
    /// pixels so that float noise does not upset the string comparison.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData) => Events.Add($"drag ({eventData.Delta.X:0}, {eventData.Delta.Y:0})");

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");
    }

    /// <summary>
    /// Target for the bound calls, one without and one with an argument. Its state is kept per
    /// instance, which tells the original's calls from the copy's.
    /// </summary>
    private sealed class TapCounter : Component
    {
        public int Taps { get; private set; }

        public List<int> Arguments { get; } = [];

        public void Tapped() => Taps++;

        public void TappedWith(int value) => Arguments.Add(value);
    }
}

/// <summary>
/// Checks that a press goes to the 3D scene only where no interface control takes it.
/// </summary>
public class PointerThroughToBoardTests
{
    private sealed class PressRecorder : Component, IPointerDownHandler3D
    {
        public int Presses;

        public void OnPointerDown3D(RaycastHit hit) => Presses++;
    }

    [Fact]
    public void APressOverNoControlReachesTheColliderUnderItAndAPressOnAControlDoesNot()
    {
        using var ui = new UiFixture(540, 960);
        // The tag is what lets Camera.Main find this camera further down.
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Pelloro.Engine.Rendering.Camera>();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 0, 4);
        crate.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var recorder = crate.AddComponent<PressRecorder>();
        var button = ui.Control<Button>("button", new Vector2(0, -400), new Vector2(300, 120));
        ui.Step();
        var crateOnScreen = Pelloro.Engine.Rendering.Camera.Main!.WorldToScreenPoint(new Vector3(0, 0, 4));

        ui.Tap(new Vector2(crateOnScreen.X, crateOnScreen.Y));
        ui.Hover(new Vector2(crateOnScreen.X, crateOnScreen.Y), 2);
        // Held for three frames and then hovered over, the crate still counts a single press.
        Assert.Equal(1, recorder.Presses);

        ui.Tap(ui.ScreenOf(new Vector2(0, -400)));
        // The corner has neither a control nor the crate under it, so this tap must not add a
        // press either.
        ui.Tap(new Vector2(5, 5));
        ui.Hover(new Vector2(5, 5), 2);
        Assert.Equal(1, recorder.Presses);
    }
}
