namespace Pelloro;

public partial class LocalDB
{
    /// <summary>The backend's sync stamp of one data set.</summary>
    public class Version
    {
        public string name { get; set; } = "";
        public string last_change { get; set; } = "";
    }
}
