/*
 * Checks how a UiEvent calls a method bound by target and name, with or without a fixed argument,
 * and what becomes of the binding when its object is copied. Each test makes and disposes its own
 * host, as the class has no shared base to do it.
 */
namespace Pelloro.Engine.Tests.UI;

public class EventBindingTests
{
    private enum Knob
    {
        Move = 1,
        Width = 2,
    }

    [Fact]
    public void ABoundArgumentReachesTheCopiesOwnTarget()
    {
        using var host = new GameHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pelloro-ui-tests") });
        var root = new SceneObject("handle");
        var grabber = root.AddComponent<Grabber>();
        var knob = new SceneObject("width knob");
        knob.Transform.SetParent(root.Transform);
        var button = knob.AddComponent<KnobButton>();
        button.Pressed.Bind(grabber, nameof(Grabber.StartGrab), Knob.Width);

        var copy = SceneObject.Instantiate(root);
        // The copy's button is invoked with Move, but the bound Width must arrive, and at the
        // copy's own Grabber. The original's list stays empty, which shows that the target was
        // mapped to the copy.
        copy.Transform.GetChild(0).SceneObject.GetComponent<KnobButton>()!.Pressed.Invoke(Knob.Move);

        Assert.Empty(grabber.Grabs);
        Assert.Equal([Knob.Width], copy.GetComponent<Grabber>()!.Grabs);
        Assert.Null(knob.GetComponent<RectTransform>());
    }

    [Fact]
    public void WithoutABoundArgumentTheEventsValueIsPassed()
    {
        using var host = new GameHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pelloro-ui-tests") });
        var grabber = new SceneObject("handle").AddComponent<Grabber>();
        var button = grabber.SceneObject.AddComponent<KnobButton>();
        button.Pressed.Bind(grabber, nameof(Grabber.StartGrab));
        // A name that matches no method is logged as an error and does not keep the first binding
        // from being called.
        button.Pressed.Bind(grabber, "NoSuchMethod");

        button.Pressed.Invoke(Knob.Move);

        Assert.Equal([Knob.Move], grabber.Grabs);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("NoSuchMethod"));
    }

    private sealed class KnobButton : EventBehaviour
    {
        /// <summary>
        /// The event is given its owner and its own property name when the component is
        /// constructed, so it exists before anything can bind to it.
        /// </summary>
        public KnobButton() => Pressed = new UiEvent<Knob>(this, nameof(Pressed));

        public UiEvent<Knob> Pressed { get; }
    }

    private sealed class Grabber : Behaviour
    {
        public List<Knob> Grabs { get; } = [];

        public void StartGrab(Knob knob) => Grabs.Add(knob);
    }
}
