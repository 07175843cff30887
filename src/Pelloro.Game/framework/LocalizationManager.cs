/*
 * Looks up on-screen texts by key and language code in the content database. OnCreate detects the
 * device language and keeps it in the shared instance; the static lookup reads it there, or
 * detects it afresh when no instance exists. From there the lookup goes from the language's own
 * column to the English one and then to the caller's text, so it also answers while the database
 * is not there yet.
 */
namespace Pelloro;

/// <summary>Texts in the device's language from the content database, falling back to English, then to the caller's text.</summary>
public sealed class LocalizationManager : Behaviour
{
    public static LocalizationManager? instance;

    public string language = "en";

    protected override void OnCreate()
    {
        // The first instance stays the shared one; a later one sets only its own language.
        instance ??= this;
        language = GetCurrentDeviceLanguageCode();
        Log.Info("Current Language:" + language);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// Plain "Chinese" counts as Simplified, and a language not listed becomes English. A code
    /// added here needs its arm in Column too, or its texts come out in English.
    /// </summary>
    public static string GetCurrentDeviceLanguageCode() => AppInfo.SystemLanguage switch
    {
        "Chinese" or "ChineseSimplified" => "zh-Hans",
        "ChineseTraditional" => "zh-Hant",
        "French" => "fr",
        "German" => "de",
        "Indonesian" => "id",
        "Italian" => "it",
        "Japanese" => "ja",
        "Korean" => "ko",
        "Portuguese" => "pt",
        "Russian" => "ru",
        "Spanish" => "es",
        "Swedish" => "sv",
        _ => "en",
    };

    public static string GetLocalizedValue(string key, string? defaultEnglish)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Info("LocalizationManager GetLocalizedValue empty key");
            return "";
        }
        // Only a null default gives the marked key, so "play" shows as "!play!"; an empty default
        // is kept as it is.
        string fallback = defaultEnglish ?? "!" + key + "!";
        LocalDB.Localization? row = GameManager.instance?.localDB?.GetLocalizationForKey(key);
        if (row is null)
            return fallback;
        string text = Column(row, instance?.language ?? GetCurrentDeviceLanguageCode());
        if (!string.IsNullOrEmpty(text))
            return text;
        return string.IsNullOrEmpty(row.en) ? fallback : row.en;
    }

    public void RestartAppWithLanguage(string language)
    {
        Preferences.SetInt("GDPR", 0);
        Preferences.SetString("language_test", language);
    }

    /// <summary>
    /// An unknown code gives an empty text rather than an error, which sends GetLocalizedValue on
    /// to the English column.
    /// </summary>
    private static string Column(LocalDB.Localization row, string code) => code switch
    {
        "en" => row.en,
        "zh-Hans" => row.zhHans,
        "zh-Hant" => row.zhHant,
        "fr" => row.fr,
        "de" => row.de,
        "it" => row.it,
        "ja" => row.ja,
        "ko" => row.ko,
        "pt" => row.pt,
        "ru" => row.ru,
        "es" => row.es,
        "sv" => row.sv,
        "id" => row.id,
        _ => "",
    };
}
