namespace Pelloro.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloro-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests()
    {
        Log.WriteToConsole = false;
        Log.Clear();
    }

    public void Dispose()
    {
        GameHost.Current?.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private GameHost StartHost() => new(new HostOptions { PersistentDataPath = _folder });

    [Fact]
    public void ValuesSurviveARestartOfTheHost()
    {
        using (StartHost())
        {
            Preferences.SetInt("coins", 42);
            Preferences.SetFloat("volume", 0.3f);
            Preferences.SetString("name", "Ann \"the\" Player");
            Preferences.SetFloat("odd", float.PositiveInfinity);
        }
        using (StartHost())
        {
            Assert.Equal(42, Preferences.GetInt("coins"));
            Assert.Equal(0.3f, Preferences.GetFloat("volume"));
            Assert.Equal("Ann \"the\" Player", Preferences.GetString("name"));
            Assert.Equal(float.PositiveInfinity, Preferences.GetFloat("odd"));
            Assert.True(Preferences.HasKey("coins"));
            Assert.False(Preferences.Rebuilt);
        }
    }

    [Fact]
    public void AKeyReadAsAnotherTypeAnswersTheDefault()
    {
        using var host = StartHost();
        Preferences.SetInt("coins", 42);
        Assert.Equal(7f, Preferences.GetFloat("coins", 7f));
        Assert.Equal("none", Preferences.GetString("coins", "none"));
        Assert.Equal(5, Preferences.GetInt("missing", 5));
        Preferences.SetString("coins", "many");
        Assert.Equal(0, Preferences.GetInt("coins"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreWrittenThrough()
    {
        using (StartHost())
        {
            Preferences.SetInt("a", 1);
            Preferences.SetInt("b", 2);
            Preferences.DeleteKey("a");
        }
        using (StartHost())
        {
            Assert.False(Preferences.HasKey("a"));
            Assert.Equal(2, Preferences.GetInt("b"));
            Preferences.DeleteAll();
        }
        using (StartHost())
            Assert.False(Preferences.HasKey("b"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"coins\": 5}")]
    [InlineData("{\"coins\": {\"int\": \"five\"}}")]
    public void ACorruptFileIsLoggedMovedAsideAndReadAsEmpty(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, Preferences.FileName), content);
        using var host = StartHost();

        Assert.Equal(3, Preferences.GetInt("coins", 3));
        Assert.True(Preferences.Rebuilt);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("moved to"));
        var aside = Assert.Single(Directory.GetFiles(_folder, "preferences.corrupt-*.json"));
        Assert.Equal(content, File.ReadAllText(aside));

        Preferences.SetInt("coins", 9);
        Assert.Equal(9, Preferences.GetInt("coins"));
    }

    [Fact]
    public void NoTemporaryFileIsLeftBehind()
    {
        using var host = StartHost();
        Preferences.SetInt("a", 1);
        Preferences.Save();
        Assert.Equal([Preferences.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void AWriteNeverTouchesTheTemporaryFileOfAnotherProcessOnTheSameFolder()
    {
        using var host = StartHost();
        Preferences.SetInt("a", 1);
        // What another process's write in progress looks like, under the name every write once shared.
        string theirs = Path.Combine(_folder, Preferences.FileName + ".tmp");
        File.WriteAllText(theirs, "{\"b\": {\"int\": 2}}");

        Preferences.SetInt("a", 3);

        Assert.Equal("{\"b\": {\"int\": 2}}", File.ReadAllText(theirs));
        Assert.Equal([Preferences.FileName, Path.GetFileName(theirs)], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Preferences.Reload();
        Assert.Equal(3, Preferences.GetInt("a"));
    }
}
