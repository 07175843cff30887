/*
 * Constructing a host copies its options into the static AppInfo and makes that host the current
 * one; the tests check this and the defaults of options left unset.
 */
namespace Pelloro.Engine.Tests;

public class AppInfoTests
{
    [Fact]
    public void TheHostSetsAppAndDeviceFactsFromItsOptions()
    {
        var options = new HostOptions
        {
            AppVersion = "1.0.10",
            BundleId = "com.example.test",
            RegionCode = "SE",
            SystemLanguage = "Swedish",
            DeviceModel = "Test Phone",
            Platform = "Android",
            IsDevelopmentBuild = true,
        };
        using var host = new GameHost(options);
        Assert.Equal(
            ("1.0.10", "com.example.test", "SE", "Swedish", "Test Phone", "Android", true),
            (AppInfo.Version, AppInfo.BundleId, AppInfo.RegionCode, AppInfo.SystemLanguage, AppInfo.DeviceModel, AppInfo.Platform, AppInfo.IsDevelopmentBuild));
        // No path is set above, so this compares against whatever default the options object
        // holds.
        Assert.Equal(options.PersistentDataPath, AppInfo.PersistentDataPath);
        Assert.Same(host, GameHost.Current);
    }

    [Fact]
    public void DefaultRegionIsTwoLettersAndLanguageIsNamed()
    {
        // The defaults may depend on the machine, so only their form is checked, not their values.
        var options = new HostOptions();
        Assert.Equal(2, options.RegionCode.Length);
        Assert.False(string.IsNullOrEmpty(options.SystemLanguage));
    }
}
