/*
 * Components added to an object write their lifecycle calls, as they happen, to one static list,
 * so a test can compare the order of calls across several objects. The list outlives a single
 * test, so one that reads it from the start has to clear it first.
 */
namespace Pelloro.Engine.Tests;

/// <summary>A component that writes each lifecycle handler it receives to a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    public string Label = "";

    protected override void OnCreate() => Journal.Add($"{Label}.create");
    protected override void OnEnable() => Journal.Add($"{Label}.enable");
    protected override void OnStart() => Journal.Add($"{Label}.start");
    protected override void OnPhysicsStep() => Journal.Add($"{Label}.step");
    protected override void OnFrame() => Journal.Add($"{Label}.frame");
    protected override void OnLateFrame() => Journal.Add($"{Label}.late");
    protected override void OnDisable() => Journal.Add($"{Label}.disable");
    protected override void OnDestroy() => Journal.Add($"{Label}.destroy");
    protected override void OnAppPause(bool paused) => Journal.Add($"{Label}.pause:{paused}");

    public static Recorder On(SceneObject target, string label)
    {
        // The label is set only once AddComponent has returned, so a handler that runs inside that
        // call is written with the empty label, as ".create".
        var recorder = target.AddComponent<Recorder>();
        recorder.Label = label;
        return recorder;
    }
}
