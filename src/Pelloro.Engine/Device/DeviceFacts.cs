/*
 * Describes the machine as short strings taken from the runtime, with no state and no order of
 * calls. Language follows the UI culture and region the formatting culture, so the two may name
 * different countries.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pelloro.Engine.Device;

/// <summary>What the operating system tells about this machine, for the defaults of <see cref="HostOptions"/>.</summary>
internal static class DeviceFacts
{
    public static string Platform() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "MacOS" : OperatingSystem.IsLinux() ? "Linux" : "Other";

    public static string DeviceModel() => $"PC ({RuntimeInformation.OSArchitecture})";

    public static string SystemLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (culture.Name.Length == 0)
            return "English";
        // Chinese is split by script, which the two-letter code does not tell: "zh-TW" gives
        // ChineseTraditional, "zh-CN" matches no test and gives ChineseSimplified.
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            bool traditional = culture.Name.Contains("Hant", StringComparison.Ordinal)
                || culture.Name.EndsWith("TW", StringComparison.Ordinal)
                || culture.Name.EndsWith("HK", StringComparison.Ordinal)
                || culture.Name.EndsWith("MO", StringComparison.Ordinal);
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        // The parent drops the country, so "de-AT" answers "German" and not a name with Austria in
        // it.
        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        return neutral.Name.Length == 0 ? "English" : neutral.EnglishName;
    }

    public static string RegionCode()
    {
        try
        {
            var culture = CultureInfo.CurrentCulture;
            // A neutral culture such as "de" names no country to look up.
            if (culture.Name.Length == 0 || culture.IsNeutralCulture)
                return "US";
            var code = new RegionInfo(culture.Name).TwoLetterISORegionName;
            // Anything but two ASCII letters, such as a numeric area code, becomes US.
            return code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) ? code : "US";
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }
}
