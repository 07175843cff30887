namespace Pelloro;

public partial class LocalDB
{
    /// <summary>One backend-controlled setting.</summary>
    public class app_config
    {
        public string prop { get; set; } = "";
        public string val { get; set; } = "";
    }
}
