/*
 * Checks how the device language becomes a language code and what text comes back when the
 * database has no row for a key. The language is a host option, so each case sets the field and
 * restarts before it creates the manager.
 */
namespace Pelloro.Game.Tests.Framework;

public class LocalizationTests : HostFixture
{
    private string _language = "English";

    protected override HostOptions Options() => new() { PersistentDataPath = DataPath, SystemLanguage = _language };

    /// <summary>
    /// Plain "Chinese" is taken as simplified, and Norwegian falls back to English.
    /// </summary>
    [Theory]
    [InlineData("Swedish", "sv")]
    [InlineData("ChineseSimplified", "zh-Hans")]
    [InlineData("Chinese", "zh-Hans")]
    [InlineData("ChineseTraditional", "zh-Hant")]
    [InlineData("Indonesian", "id")]
    [InlineData("Norwegian", "en")]
    [InlineData("English", "en")]
    public void TheDeviceLanguagePicksItsCode(string systemLanguage, string code)
    {
        _language = systemLanguage;
        Restart();
        var manager = Create<LocalizationManager>("Localization");
        Assert.Equal(code, LocalizationManager.GetCurrentDeviceLanguageCode());
        Assert.Equal(code, manager.language);
        Assert.True(Logged("Current Language:" + code));
    }

    [Fact]
    public void WithoutARowTheCallersTextIsUsed()
    {
        Assert.Equal("Level", LocalizationManager.GetLocalizedValue("Level", "Level"));
        Assert.Equal("!missing_key!", LocalizationManager.GetLocalizedValue("missing_key", null));
        // An empty key gives an empty text and a log line, even though the caller passed a text.
        Assert.Equal("", LocalizationManager.GetLocalizedValue("", "x"));
        Assert.True(Logged("LocalizationManager GetLocalizedValue empty key"));
    }
}
