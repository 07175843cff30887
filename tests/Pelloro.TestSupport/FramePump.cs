namespace Pelloro.TestSupport;

/// <summary>
/// Steps a host's frames on the host's clock. Before each frame it waits, not for a stretch of time but
/// until every post in flight has handed its outcome to the host or is held at a gate of the backend
/// double, so every reply that can arrive arrives in the next frame, on a loaded machine as on an idle one.
/// </summary>
public static class FramePump
{
    /// <summary>The frames a test waits for something by default: ten seconds of host time at the headless frame length.</summary>
    public const int FrameLimit = 600;

    /// <summary>Steps until <paramref name="done"/> holds (checked before each frame); false when it still does not after <paramref name="frames"/>.</summary>
    public static bool Until(GameHost host, Func<bool> done, Func<int> held, int frames = FrameLimit)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done())
                return true;
            Settle(held);
            host.Step();
        }
        return done();
    }

    /// <summary>Steps <paramref name="frames"/> frames, each after the network has settled.</summary>
    public static void Frames(GameHost host, int frames, Func<int> held)
    {
        for (int i = 0; i < frames; i++)
        {
            Settle(held);
            host.Step();
        }
    }

    /// <summary>Waits until no post is in flight but those <paramref name="held"/> counts at the double's gates.</summary>
    public static void Settle(Func<int> held) => WebPost.WaitUntil(() => WebPost.InFlight <= held());
}
