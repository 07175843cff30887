/*
 * Checks which level the play button opens after a restart, for preferences that name a playable
 * level, an unknown one or a locked one, or that cannot be read. Each case solves 1009, opens 1010
 * and 1011, closes the database, spoils one file if the case asks for it, then restarts and taps
 * play.
 */
namespace Pelloro.Game.Tests.Data;

/// <summary>The main menu's play button opens a level the player can play, whatever the preferences still name.</summary>
public class PlayResumeTests : DataFixture
{
    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    private string PreferencesFile => Path.Combine(PersistentPath, Preferences.FileName);

    [Theory]
    [InlineData("a level the content does not hold", 1010)]
    [InlineData("a level the fresh progress has not unlocked", 1009)]
    [InlineData("preferences that cannot be read", 1010)]
    [InlineData("a level the progress has open", 1011)]
    public void PlayOpensTheFirstOpenUnsolvedLevelWhenThePreferencesNameNoneThePlayerCanPlay(string state, int opened)
    {
        Db.DidSolveLevel(1009, 3);
        Db.UnlockLevel(1010);
        Db.UnlockLevel(1011);
        Preferences.SetInt("level_id", state == "a level the content does not hold" ? 999999 : 1011);
        Preferences.SetInt("coins", 500);
        Db.Close();
        FileStream? holder = null;
        switch (state)
        {
            case "a level the fresh progress has not unlocked":
                // With its companion files gone too, progress starts afresh, so 1011 is locked
                // again and 1009 is the level to open.
                foreach (var file in LocalDB.DBInfo.Companions(PlayerFile).Prepend(PlayerFile))
                    File.Delete(file);
                break;
            case "preferences that cannot be read":
                // FileShare.None makes other opens of the file fail while the holder lives.
                holder = new FileStream(PreferencesFile, FileMode.Open, FileAccess.Read, FileShare.None);
                break;
        }

        // The holder is null in the other cases, which using allows. It must be released before
        // the last restart, which reads the coins back.
        using (holder)
        {
            Restart();
            Manager.PlayButtonTapped();

            Assert.Equal((opened, opened), (Player.level_id, Player.next_level_id));
            Assert.NotNull(Db.GetLevelForID(Player.level_id));
            Assert.Equal(state != "a level the fresh progress has not unlocked", Db.IsLevelSolved(1009));
            Assert.True(Db.DidSolveLevel(opened, 2));
        }
        Restart();
        Assert.Equal(500, Preferences.GetInt("coins"));
    }
}
