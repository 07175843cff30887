namespace Pelloro;

/// <summary>
/// Values fixed for one build of the game. The backend switch and the addresses are plain static
/// fields so that a test or a headless run can point the game at another backend or switch it off.
/// </summary>
public static class GameGlobals
{
    public const int first_level_id = 1009;

    public static int first_insane_level_id = 999999;
    public static int levels_per_stage = 20;
    public static float bombForce = 300f;
    public static float tiltForce = 200f;
    public static int solutionsFromStart = 3;
    public static float showSkip1 = 1f;
    public static float popSkip = 15f;
    public static int showInsaneLimit = 99999;
    public static int unlockInsaneLimit = 99999;
    public static int insaneBadgeLevelLimit = 8;

    public static bool server_backend = Settings.GetBool("backend.enabled", true);
    public static bool splintersOn = true;
    public static bool followShapesOn = true;
    public static bool editorHandles = true;
    public static bool stageStarFill = true;
    public static bool scrollOn = false;
    public static bool offlineAds = false;
    public static bool failSoundOn = false;
    public static bool starPartyStars = false;
    public static bool levelEditorUI = false;

    // The backend address is deployment data: settings.json beside the program, or PELLORO_BACKEND_URL.
    public static string server_url_release = Settings.Get("backend.url", "");
    public static string feedback_url = "http://backend.pelloro.example/pelloro/admin/feedback/";
    public static string TOS_url = "https://www.pelloro.example/tos";
    public static string privacy_url = "https://www.pelloro.example/privacy.html";
    public static string appStoreUrl = "https://store.example/details?id=com.pelloro.game";
    public static string crossPromoUrl = "https://store.example/details?id=com.pelloro.cavelark";
}
