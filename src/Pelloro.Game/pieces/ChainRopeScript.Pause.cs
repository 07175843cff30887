namespace Pelloro;

public abstract partial class ChainRopeScript
{
    /// <summary>Freezes every bone where it is and keeps its motion; the anchor bodies stay as they are.</summary>
    public void Pause()
    {
        if (paused)
        {
            Log.Info("already paused");
            return;
        }
        savedBodies = new List<SavedRBody>(bodies.Count);
        foreach (var body in bodies)
        {
            savedBodies.Add(new SavedRBody(body));
            body.Velocity = default;
            body.AngularVelocity = default;
            body.IsKinematic = true;
        }
        paused = true;
    }

    /// <summary>Gives every bone back the motion it had at the pause.</summary>
    public void Resume()
    {
        if (!paused)
            return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (i < savedBodies.Count)
                savedBodies[i].RestoreFrom(body);
            body.IsKinematic = false;
            body.WakeUp();
        }
        paused = false;
    }
}
