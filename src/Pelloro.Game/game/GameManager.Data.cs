namespace Pelloro;

public partial class GameManager
{
    /// <summary>The solution a stored text holds, in either of its forms; null when there is none or it is unreadable.</summary>
    public static Solution? DecodeSolutionFromJsonString(string json) => SolutionText.Decode(json);
}
