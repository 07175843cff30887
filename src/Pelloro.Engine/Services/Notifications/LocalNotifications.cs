namespace Pelloro.Engine.Services.Notifications;

/// <summary>
/// The local notification service. Like the system's, it keeps scheduled notifications by id for as long
/// as the process lives (the device, here); a notification whose time has come counts as delivered.
/// </summary>
public static class LocalNotifications
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, NotificationChannel> ChannelsById = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, ScheduledNotification> ScheduledById = [];
    private static readonly List<ScheduledNotification> SendLog = [];

    public static bool PermissionRequested { get; private set; }

    public static IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (Gate) return ChannelsById.Values.ToArray(); }
    }

    /// <summary>Every notification sent, oldest first, including any that replaced an earlier one.</summary>
    public static IReadOnlyList<ScheduledNotification> Sent
    {
        get { lock (Gate) return SendLog.ToArray(); }
    }

    public static void RequestPermission() => PermissionRequested = true;

    public static void RegisterChannel(NotificationChannel channel)
    {
        lock (Gate)
            ChannelsById[channel.Id] = channel;
    }

    public static NotificationStatus GetStatus(int id)
    {
        lock (Gate)
        {
            if (ChannelsById.Count == 0)
                return NotificationStatus.Unavailable;
            if (!ScheduledById.TryGetValue(id, out ScheduledNotification? scheduled))
                return NotificationStatus.NotDetermined;
            return scheduled.Notification.FireTime <= Time.Now ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
        }
    }

    /// <summary>Schedules the notification under <paramref name="id"/>, replacing one of the same id.</summary>
    public static void Send(Notification notification, int id, string channelId)
    {
        lock (Gate)
        {
            if (!ChannelsById.ContainsKey(channelId))
            {
                Log.Error("LocalNotifications: no channel \"" + channelId + "\"; notification " + id + " not scheduled");
                return;
            }
            var scheduled = new ScheduledNotification(id, channelId, notification);
            ScheduledById[id] = scheduled;
            SendLog.Add(scheduled);
        }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            ChannelsById.Clear();
            ScheduledById.Clear();
            SendLog.Clear();
            PermissionRequested = false;
        }
    }
}
