/*
 * Checks how the local database stores and reads game content: solutions, stages, levels,
 * translations, configuration and version stamps. Most tests write through Db and read the row
 * back through its getters, while failures that throw nothing are looked for in the log. Some
 * start with ClearContent because they count rows or expect defaults; others need the packaged
 * content left in place.
 */
namespace Pelloro.Game.Tests.Data;

public class ContentTests : DataFixture
{
    private const string Json = "{\"sectionList\":[{\"playbackFrames\":[],\"dragList\":[{\"x\":5,\"y\":6}]}]}";

    /// <summary>
    /// Plain JSON is compressed on its way in, while text that is already compressed is stored
    /// unchanged, not compressed a second time. Empty text stays empty, and null becomes empty text
    /// even when the row is new.
    /// </summary>
    [Fact]
    public void SolutionsAreStoredCompressedAndOnlyTheListedColumnsChange()
    {
        ClearContent();
        Assert.True(Db.UpdateSolution(1, Json, "2024-01-01 00:00:00", 0));
        var stored = Db.GetLevelSolution(1)!;
        Assert.False(SolutionText.IsJson(stored.solution));
        Assert.True(SolutionText.TryDecompress(stored.solution, out var back, out _));
        Assert.Equal(Json, back);

        // Takes the stored text back in, as a caller holding a compressed solution would, and
        // changes only the stamp and the uploaded mark.
        Db.UpdateSolution(1, stored.solution, "2024-02-02 00:00:00", 1);
        Assert.Equal((stored.solution, "2024-02-02 00:00:00", 1), (Db.GetLevelSolution(1)!.solution, Db.GetLevelSolution(1)!.last_change, Db.GetLevelSolution(1)!.uploaded));
        Db.UpdateSolution(1, "", "2019-01-01 00:00:00", 1);
        Assert.Equal("", Db.GetLevelSolution(1)!.solution);
        Db.UpdateSolution(2, null, "2019-01-01 00:00:00", 1);
        Assert.Equal("", Db.GetLevelSolution(2)!.solution);
    }

    [Fact]
    public void TextsWithQuotesAreStoredExactly()
    {
        // The quotes would end a string in a statement built by joining text, and the rest would
        // then run as SQL.
        const string title = "Bob's \"Stage\"; DROP TABLE Stage; --";
        const string data = "{\"level_id\":7,\"creator\":\"it's \\\"me\\\"\"}";
        Db.UpdateStage(77, title, "x", 2, 0, "{}", 0, 1, 1f);
        Db.UpdateLevel(7, 77, 0.5f, 1, "x", 2, data, 0, 1);
        Db.UpdateLevelLastChange(7, "it's late");
        Assert.Equal(title, Db.GetStageForID(77)!.title);
        Assert.Equal((data, "it's late", 0.5f), (Db.GetLevelForID(7)!.leveldata, Db.GetLevelForID(7)!.last_change, Db.GetLevelForID(7)!.sort_order));
        // This stage was not written here, so finding it shows that the table was not dropped by
        // the title.
        Assert.NotNull(Db.GetStageForID(1));
    }

    [Fact]
    public void ADesignersNewLevelBelongsToTheSignedInUser()
    {
        Db.InsertNewLevel(8000, 0, 1f, 0);
        // With no user id set by the test yet, the creator is 0 and the level data is empty text,
        // not null.
        Assert.Equal((0, 0, ""), (Db.GetLevelForID(8000)!.creator, Db.GetLevelForID(8000)!.uploaded, Db.GetLevelForID(8000)!.leveldata));
        Db.user_id = "55";
        Db.InsertNewLevel(8001, 0, 1f, 0);
        Assert.Equal(55, Db.GetLevelForID(8001)!.creator);
        Log.Clear();
        // The id is taken, so the insert fails with a logged error and the first row keeps its
        // sort order of 1.
        Db.InsertNewLevel(8001, 0, 2f, 0);
        Assert.True(Logged("MySQL error: "));
        Assert.Equal(1f, Db.GetLevelForID(8001)!.sort_order);

        Db.UpdateLevelData(8001, "{\"level_id\":8001}", 0);
        Db.UpdateLevelState(8001, 4, 0);
        Assert.Equal(("{\"level_id\":8001}", 4), (Db.GetLevelForID(8001)!.leveldata, Db.GetLevelForID(8001)!.state));
        // Updating a level that has no row logs the miss and must not create one.
        Db.UpdateLevelData(8999, "{}", 0);
        Assert.True(Logged("UpdateLevel 8999 was not in db"));
        Assert.Null(Db.GetLevelForID(8999));
    }

    /// <summary>
    /// A language code loses its hyphen to become a column name, and "description" counts as a
    /// column too. An unknown name, or one carrying SQL, must write the text nowhere.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant", "zhHant")]
    [InlineData("zh-Hans", "zhHans")]
    [InlineData("sv", "sv")]
    [InlineData("description", "description")]
    [InlineData("xx", null)]
    [InlineData("en\" = 'x', \"fr", null)]
    public void ATranslationGoesIntoItsLanguagesColumnOnly(string language, string? column)
    {
        Db.UpdateLocalization("new_key", language, "Hej");
        var row = Db.GetLocalizationForKey("new_key")!;
        // The row is created with a use count of 1 even when the language is refused.
        Assert.Equal(1, row.used_num);
        var values = new Dictionary<string, string> { ["zhHant"] = row.zhHant, ["zhHans"] = row.zhHans, ["sv"] = row.sv, ["description"] = row.description, ["en"] = row.en, ["fr"] = row.fr };
        // Counting over all six columns shows that the text went into no second one.
        Assert.Equal(column == null ? 0 : 1, values.Count(v => v.Value == "Hej"));
        if (column != null)
            Assert.Equal("Hej", values[column]);
    }

    [Fact]
    public void ConfigurationAndStampsFallBackToTheirDefaults()
    {
        ClearContent();
        Assert.Equal(1, Db.GetAppConfigInt("gpgs", 1));
        Assert.Equal("", Db.GetAppConfigString("gpgs"));
        SetConfig("gpgs", "0");
        SetConfig("broken", "1.5");
        // A stored 0 is a real value and wins over the default of 1.
        Assert.Equal(0, Db.GetAppConfigInt("gpgs", 1));
        // "1.5" is no whole number, so the caller's default is returned, not 1.
        Assert.Equal(7, Db.GetAppConfigInt("broken", 7));
        Assert.Equal("2019-01-01 00:00:00", Db.GetVersion("levels"));
        Db.UpdateVersion("levels", "2024-01-01 00:00:00");
        Db.UpdateVersion("levels", "2024-02-01 00:00:00");
        Assert.Equal("2024-02-01 00:00:00", Db.GetVersion("levels"));
        // The second update replaced the stamp in the same row.
        Assert.Equal(1, Count("Version", "name = 'levels'"));
    }

    /// <summary>
    /// The app is at 1.0.0. A store version of 1.2 is newer though it has fewer parts, while an
    /// equal, older or missing one offers no update.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("1.0.0", false)]
    [InlineData("1.2", true)]
    [InlineData("0.9", false)]
    public void AnUpdateIsAvailableWhenTheStoreHasANewerVersion(string store, bool available)
    {
        Restart(o => o.AppVersion = "1.0.0");
        // Removes any store version already in the database, so the empty case really has none.
        LocalDB.ExecuteNonQuery(Db.localDB.connection, "DELETE FROM app_config WHERE prop = 'app_store_version'");
        if (store.Length > 0)
            SetConfig("app_store_version", store);
        Assert.Equal(available, Db.IsUpdateAvailable());
    }

    /// <summary>
    /// Empty text, unreadable text and a level_id of 0 all take the row's id, 1009. A different id
    /// in the data, such as 1234, is kept and the mismatch is logged. The zoom width of 40 is the
    /// same in every case, as none of them sets it.
    /// </summary>
    [Theory]
    [InlineData("", 1009, 0)]
    [InlineData("{\"obstacles\":[{\"type\":21}],\"level_id\":0}", 1009, 1)]
    [InlineData("{\"level_id\":1234}", 1234, 0)]
    [InlineData("not json", 1009, 0)]
    public void LevelDataTakesItsRowsIdWhenItHasNone(string json, int level_id, int obstacles)
    {
        var data = Db.GetLevelDataForLevel(new LocalDB.Level { id = 1009, leveldata = json });
        Assert.Equal((level_id, obstacles, 40f), (data.level_id, data.obstacles.Count, data.zoomToFitWidth));
        Assert.Equal(level_id == 1234, Logged("level_id mismatch:1009 1234"));
    }

    [Fact]
    public void ThePackagedLevelsReadAsLevelRecords()
    {
        var stages = Db.GetStages(1).Concat(Db.GetStages(2)).ToList();
        Assert.NotEmpty(stages);
        foreach (var stage in stages)
            foreach (var level in Db.GetStageLevels(stage.id))
            {
                var data = Db.GetLevelDataForLevel(level);
                Assert.Equal(level.id, data.level_id);
                Assert.NotEmpty(data.ballItems);
                // Writing the record back must give the very same text, so a field that is lost,
                // added or reordered in reading shows up here.
                Assert.Equal(level.leveldata, RecordJson.ToJson(data));
                Assert.NotNull(SolutionText.Decode(Db.GetLevelSolution(level.id)!.solution));
            }
        Assert.Equal(GameGlobals.first_level_id, Db.GetStageLevels(Db.GetStages(1)[0].id).First().id);
        Assert.Equal("Niveau", Db.GetLocalizationForKey("Level")!.fr);
    }

    [Fact]
    public void MaintenanceRemovesLevelsOutsideTheStagesAndFarSolutions()
    {
        ClearContent();
        ProgressLayout.Fill(Db);
        foreach (var id in new[] { 1001, 2001, 3001, 5001, 9001, 9002 })
            Db.UpdateSolution(id, "x", "t", 1);
        Db.RemoveSomeSolutions();
        // Six solutions were stored, so two must have gone, 9001 among them.
        Assert.Equal(4, Count("LevelSolution"));
        Assert.Null(Db.GetLevelSolution(9001));
        // Puts the solution back, so that its absence below is the work of RemoveLevelsNotLive and
        // not of the step before.
        Db.UpdateSolution(9001, "x", "t", 1);
        Db.RemoveLevelsNotLive();
        Assert.Null(Db.GetLevelForID(9001));
        Assert.Null(Db.GetLevelSolution(9001));
        Assert.NotNull(Db.GetLevelForID(1001));
        Assert.Equal("2024-05-25 12:00:00", Preferences.GetString("recent_levels_1"));
    }
}
