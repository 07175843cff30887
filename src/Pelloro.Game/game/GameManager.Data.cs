namespace Pelloro;

public partial class GameManager
{
    // Every build of a level reads its stored solution, and a restart builds the same level again: the text
    // last read and what it held are kept, so a restart reads it once. Decoded solutions are only ever read
    // (a recording makes a solution of its own), so the kept one can be handed out again.
    private static DecodedSolution? _lastDecoded;

    /// <summary>The solution a stored text holds, in either of its forms; null when there is none or it is unreadable.</summary>
    public static Solution? DecodeSolutionFromJsonString(string json)
    {
        if (_lastDecoded is { } last && string.Equals(last.Text, json, StringComparison.Ordinal))
            return last.Solution;
        var solution = SolutionText.Decode(json);
        if (solution != null)
            _lastDecoded = new DecodedSolution(json, solution);
        return solution;
    }

    private sealed record DecodedSolution(string Text, Solution Solution);
}
