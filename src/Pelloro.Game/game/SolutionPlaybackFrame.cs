namespace Pelloro;

/// <summary>The entries of one recorded physics step or event.</summary>
public class SolutionPlaybackFrame
{
    public List<SolutionPlayback> pList = new();
}
