namespace Pelloro.Engine.Hosting;

/// <summary>
/// An engine service (physics, input, drawing …) hooked into the host's frame. Each method runs at its
/// phase of <see cref="GameHost.Step(float)"/>; all are optional.
/// </summary>
public interface IHostService
{
    /// <summary>Phase 0: sample input for the frame.</summary>
    void OnInput() { }

    /// <summary>Phase 2, once per fixed step, after the components' physics-step handlers.</summary>
    void OnPhysicsStep(float dt) { }

    /// <summary>Phase 6: draw the scene and the interface.</summary>
    void OnDraw() { }

    /// <summary>Phase 7, after the end-of-frame routines.</summary>
    void OnEndOfFrame() { }

    /// <summary>The host is going away; drop per-host state.</summary>
    void OnHostDisposed() { }
}
