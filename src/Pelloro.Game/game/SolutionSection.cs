namespace Pelloro;

/// <summary>The recorded steps before one cut and the finger's path of that cut.</summary>
public class SolutionSection
{
    public List<SolutionPlaybackFrame> playbackFrames = new();
    public List<DragPos> dragList = new();
}
