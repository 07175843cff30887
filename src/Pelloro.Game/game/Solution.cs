namespace Pelloro;

/// <summary>A recorded way to solve a level: one section per cut, plus the steps after the last cut.</summary>
public class Solution
{
    public List<SolutionSection> sectionList = new();
}
