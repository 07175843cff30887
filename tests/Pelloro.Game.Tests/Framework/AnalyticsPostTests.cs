/*
 * Checks what the analytics manager posts when an interstitial and a rewarded video have been
 * shown, and that it counts each in the preferences. The release server address is pointed at the
 * test backend, both calls are made, and the recorded requests are compared field by field.
 */
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Framework;

public class AnalyticsPostTests : BackendFixture
{
    [Fact]
    public void SeenAdsAreCountedAndLoggedToTheBackend()
    {
        string release = GameGlobals.server_url_release;
        GameGlobals.server_url_release = Backend.BaseUrl;
        try
        {
            Backend.Reply("log_to_db.php", BackendReply.Json(new { error = 0 }));
            Backend.Reply("log_event.php", BackendReply.Json(new { error = 0 }));
            Preferences.SetString("user_id", "321");
            Preferences.SetString("first_app_version", "1.0.3");
            new SceneObject("Analytics").AddComponent<VXAnalyticsManager>();

            VXAnalyticsManager.didShowInterstitialAd();
            VXAnalyticsManager.didShowRewardedVideo("skin");
            Assert.True(Pump(() => Backend.Requests.Count == 2));

            // The comparison covers order as well as values. The user id and first version come
            // from the preferences set above.
            Assert.Equal(
                [new("user_id", "321"), new("msg", "FS Shown"), new("first_app_version", "1.0.3")],
                Backend.RequestsTo("log_to_db.php").Single().Fields);
            Assert.Equal(
                [new("user_id", "321"), new("event", "RV Shown"), new("first_app_version", "1.0.3"), new("rv_type", "skin")],
                Backend.RequestsTo("log_event.php").Single().Fields);
            Assert.All(Backend.Requests, r => Assert.True(r.ChecksumValid));
            Assert.Equal((1, 1), (Preferences.GetInt("adNumber", 0), Preferences.GetInt("rvNumber", 0)));
        }
        finally
        {
            // The address is static, so it is put back even when an assertion fails; otherwise
            // later tests would post to this backend.
            GameGlobals.server_url_release = release;
        }
    }
}
