/*
 * Schedules one local notification per unreleased stage when ScheduleLocalNotifications is called.
 * Each passes through SetupNotification under its stage's id, so a later call finds the earlier
 * notice by that id and does not send it twice. OnStart registers the channel that Send names, so
 * it has to run first.
 */
using System.Globalization;

namespace Pelloro;

/// <summary>Announces each coming stage of the normal list with one local notification at its release.</summary>
public sealed class VXNotificationManager : Behaviour
{
    private const string ChannelId = "channel_id";
    private const int NormalPicker = 1;

    public static VXNotificationManager? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only while it is still this object, so a newer instance survives
        // the end of an older one.
        if (instance == this)
            instance = null;
    }

    protected override void OnStart() =>
        LocalNotifications.RegisterChannel(new NotificationChannel(ChannelId, "Default Channel", NotificationImportance.High, "Generic notifications"));

    public void ScheduleLocalNotifications()
    {
        // Without a game manager or its database nothing is scheduled, and no error is raised.
        LocalDB? db = GameManager.instance?.localDB;
        if (db is null)
            return;
        foreach (LocalDB.Stage stage in db.GetStages(NormalPicker))
        {
            int seconds = stage.SecondsTilRelease(true);
            // Stages already out, or due this second, get no notice.
            if (seconds <= 0)
                continue;
            string message = LocalizationManager.GetLocalizedValue("new_stage_release", "New levels have just been released!");
            SetupNotification(message, Time.Now.AddSeconds(seconds), stage.id);
        }
    }

    public void SetupNotification(string message, DateTime fDate, int id)
    {
        Log.Info("Schedule notificaton: " + message + "date:" + fDate.ToString(CultureInfo.CurrentCulture) + " id:" + id);
        var notification = new Notification(fDate, message, "");
        // The editor gets the log line above but never reaches the notification service.
        if (AppInfo.IsEditor)
            return;
        NotificationStatus status = LocalNotifications.GetStatus(id);
        Log.Info("status:" + status);
        // A notice already scheduled or delivered is left alone, so a stage keeps its first fire time.
        if (status is NotificationStatus.Unavailable or NotificationStatus.NotDetermined)
            LocalNotifications.Send(notification, id, ChannelId);
    }

    public static bool NotificationsAccepted() => !AppInfo.IsEditor && Preferences.HasKey("device_token_hex");

    public static void RegisterForNotifications()
    {
    }
}
