/*
 * Starts the game on a data folder where the preferences cannot be written and checks that the
 * player is told and that progress and coins still work during the run. The test makes the folder
 * itself, so LevelHost does not own it and Dispose has to delete it.
 */
namespace Pelloro.Game.Tests.Game;

/// <summary>A run that cannot write the player's preferences tells the player so as the game starts, and plays on.</summary>
public sealed class PreferencesNotKeptTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "pelloro-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void AFolderInPlaceOfThePreferencesIsToldOnceAndTheGamePlaysOn()
    {
        string preferences = Path.Combine(_data, Preferences.FileName);
        // A folder with the file's own name blocks the write. It must exist before the host
        // starts, because the popup is raised during start-up.
        Directory.CreateDirectory(preferences);

        using var game = new LevelHost(_data);

        var popup = PopupView.instance!;
        Assert.Equal(GameManager.PreferencesNotKeptTitle, popup.titleText!.Value);
        Assert.Equal(GameManager.PreferencesNotKeptBody("a folder stands where the file preferences.json must be"), popup.bodyText!.Value);
        Assert.True(game.Db.DidSolveLevel(GameGlobals.first_level_id, 3));
        game.Manager.playerData.coins = 40;
        game.Step(10);
        Assert.True(game.Db.IsLevelSolved(GameGlobals.first_level_id));
        Assert.Equal(40, Preferences.GetInt("coins"));
        // The blocking folder is still there, so the coins read back above cannot have come from a
        // preferences file at that path.
        Assert.True(Directory.Exists(preferences));
    }
}
