namespace Pelloro.Desktop.Tests;

/// <summary>
/// A test's hand inside a desktop run: it takes one step every frame, counted from 1, and keeps the first failure
/// for the test to report once the run is over, since a throw inside the run would only be logged.
/// </summary>
internal abstract class FrameScript : Behaviour
{
    protected int Frame { get; private set; }

    public string? Failure { get; private set; }

    protected override void OnFrame()
    {
        Frame++;
        try
        {
            Step();
        }
        catch (Exception e)
        {
            Failure ??= e.ToString();
        }
    }

    protected abstract void Step();
}
