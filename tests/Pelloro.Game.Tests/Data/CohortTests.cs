using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

/// <summary>The player's cohort goes to the backend when the framework's has changed, under the backend's address as every post does.</summary>
public class CohortTests : DataFixture
{
    [Fact]
    public void AChangedCohortIsPostedToTheBackendOnceAndTheSameOneNever()
    {
        Backend.Reply("update_user_cohort.php", BackendReply.Json(new System.Text.Json.Nodes.JsonObject { ["error"] = 0 }));
        Db.user_id = "4711";
        Preferences.SetString("first_app_version", "1.0.3");
        // The cohort last told was another: the framework now has none.
        Manager.cohort = "BallFace";

        Manager.CheckIfCohortChanged();
        Assert.True(PumpAnswered("update_user_cohort.php"));
        var request = Backend.RequestsTo("update_user_cohort.php").Single();
        Assert.True(request.ChecksumValid);
        Assert.Equal([new("user_id", "4711"), new("cohort", "none"), new("first_app_version", "1.0.3")], request.Fields);
        Assert.Equal(Varnex.GetPlayerCohort(), Manager.cohort);

        Manager.CheckIfCohortChanged();
        StepFrames(10);
        Assert.Single(Backend.RequestsTo("update_user_cohort.php"));
    }
}
