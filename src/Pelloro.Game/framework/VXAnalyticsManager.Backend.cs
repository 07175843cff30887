/*
 * Posts plain messages and named events to the backend's scripts. Both start from NewLogForm,
 * which fills in the user id, then add their own fields and the first app version. The script name
 * is joined straight onto ServerUrl(), so that address must end with its own slash.
 */
using System.Globalization;

namespace Pelloro;

// The backend's two log scripts; both are fire and forget.
public sealed partial class VXAnalyticsManager
{
    public static void LogToDB(string msg)
    {
        WWWFormWithChecksum form = NewLogForm();
        form.AddField("msg", msg);
        form.AddField("first_app_version", FirstAppVersion());
        VXPostServer.Post(ServerUrl() + "log_to_db.php", form);
    }

    public static void LogToDBEvent<T>(string eventName, IEnumerable<KeyValuePair<string, T>> parameters)
    {
        WWWFormWithChecksum form = NewLogForm();
        form.AddField("event", eventName);
        form.AddField("first_app_version", FirstAppVersion());
        // The invariant culture keeps numbers alike on every device: 1.5 goes out as "1.5" even
        // where the locale writes "1,5". A null value becomes an empty field.
        foreach (var parameter in parameters)
            form.AddField(parameter.Key, Convert.ToString(parameter.Value, CultureInfo.InvariantCulture) ?? "");
        VXPostServer.Post(ServerUrl() + "log_event.php", form);
    }

    private static WWWFormWithChecksum NewLogForm()
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", GameManager.instance?.localDB?.user_id ?? Preferences.GetString("user_id", "0"));
        return form;
    }

    private static string FirstAppVersion() => Preferences.GetString("first_app_version", AppInfo.Version);

    private static string ServerUrl() => GameManager.instance?.localDB?.server_url ?? GameGlobals.server_url_release;
}
