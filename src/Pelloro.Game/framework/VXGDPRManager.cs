namespace Pelloro;

/// <summary>Decides from the device's region whether the consent question applies, and reopens it on request.</summary>
public sealed class VXGDPRManager : Behaviour
{
    public static VXGDPRManager? instance;

    // The EU members and the UK, as the device locale writes them (case matters).
    private static readonly string[] ConsentRegions =
    [
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE",
        "IT", "LV", "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "GB",
    ];

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void RequestGdprApplicability(Action<bool> callback)
    {
        string code = AppInfo.RegionCode;
        bool applies = Array.IndexOf(ConsentRegions, code) >= 0;
        Log.Info("Country " + code + (applies ? " is a member of EU" : " is NOT member of EU"));
        callback(applies);
    }

    public void ShowGDPRSettings() => GDPRPopup.instance?.ShowWithDecline();
}
