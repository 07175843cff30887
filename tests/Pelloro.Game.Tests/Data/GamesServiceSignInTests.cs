using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// The sign-in through the games service, from the service's authentication to the backend's user record: nothing
/// in the game starts it, so the tests ask the service themselves.
/// </summary>
public class GamesServiceSignInTests : DataFixture
{
    private const string Script = "login_with_googleplay.php";

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        GamesService.Reset();
    }

    protected override async Task OnDisposedAsync()
    {
        GamesService.Reset();
        await base.OnDisposedAsync();
    }

    private void ReplyWithUser(string user, int rows, int error = 0) => Backend.Reply(Script, BackendReply.Json(new JsonObject
    {
        ["error"] = error,
        ["userinfo"] = SignInTests.Record(user, Enumerable.Range(0, rows).Select(i => SignInTests.Row(1001 + i, solved: 1, stars: 3)).ToArray()),
    }));

    private void Authenticate()
    {
        GamesService.Authenticate(Db.ProcessAuthentication);
        Host.Step();
    }

    [Theory]
    [InlineData("g-old", true)]
    [InlineData("g-42", false)]
    public void ANewGamesServicePlayerAsksForTheWholeProgressAndIsWelcomedBackWhereTheSameOneIsNoNews(string lastPlayer, bool changed)
    {
        var popup = new SceneObject("Popup").AddComponent<PopupView>().WithLabels();
        Preferences.SetString("last_login", "2024-05-01 09:00:00");
        Preferences.SetString("last_gp_id", lastPlayer);
        GamesService.SignIn("g-42", "Sam");
        ReplyWithUser("5001", rows: 6);
        Player.next_level_id = -1;

        Authenticate();
        Assert.True(PumpAnswered(Script));
        var request = Backend.RequestsTo(Script).Single();
        Assert.True(request.ChecksumValid);
        Assert.Equal([new("user_id", "0"), new("googleplay_id", "g-42"), new("username", "Sam"),
            new("last_login", changed ? "2019-03-21 10:00:00" : "2024-05-01 09:00:00")], request.Fields);
        Assert.Equal("g-42", Preferences.GetString("last_gp_id"));
        Assert.Equal(changed, Db.googlePlayUserChanged);
        Assert.False(Db.gameCenterUserChanged);

        // The reply's user record is applied as the sign-in's is; a new id with more than five rows is a reinstall,
        // and only a new games-service player is welcomed back with the progress it brings.
        Assert.Equal("5001", Db.user_id);
        Assert.True(Logged("reinstalled app"));
        Host.Step();
        Assert.Equal(changed ? "Returning User" : "", popup.titleText!.Value);
        if (changed)
            Assert.Equal("Your progress from Sam is being downloaded... ", popup.bodyText!.Value);
        Assert.True(Pump(() => Logged("Updated levelstats for 6")));
        Assert.Equal(changed ? Db.FindNextUnsolvedLevel(Player.level_id) : -1, Player.next_level_id);
    }

    [Fact]
    public void WithoutAPlayerOrWithARefusalNothingChanges()
    {
        ReplyWithUser("5001", rows: 0, error: 3);
        Authenticate();
        Assert.True(Logged("games service sign-in failed: no player is signed in to the games service"));
        StepFrames(30);
        Assert.Empty(Backend.RequestsTo(Script));

        GamesService.SignIn("g-42", "Sam");
        Authenticate();
        Assert.True(PumpAnswered(Script));
        Assert.Equal("0", Db.user_id);

        Db.LoginWithGameCenterSucceeded(new JsonObject { ["error"] = 0, ["userinfo"] = new JsonObject { ["user_id"] = "6002" } });
        Assert.Equal("6002", Db.user_id);
    }
}
