/*
 * Checks that a local notification goes out once per id, whether the earlier one is still waiting
 * or has been delivered, and that a stored device token counts as acceptance. The tests fix the
 * clock through Time.NowOverride, because the status of a notice follows from comparing its fire
 * time with the current time.
 */
namespace Pelloro.Game.Tests.Framework;

public class NotificationTests : HostFixture
{
    private static readonly DateTime Evening = new(2024, 6, 1, 20, 0, 0, DateTimeKind.Local);

    [Fact]
    public void ANoticeIsScheduledOncePerId()
    {
        var notifications = Create<VXNotificationManager>("Notifications");
        Host.Step();
        Time.NowOverride = Evening;
        DateTime release = Time.Now.AddDays(2);

        notifications.SetupNotification("New levels have just been released!", release, 14);
        // The same id with a later release is ignored, so the first fire time stands; the same
        // text under id 15 is a notice of its own.
        notifications.SetupNotification("New levels have just been released!", release.AddDays(1), 14);
        notifications.SetupNotification("New levels have just been released!", release, 15);

        Assert.Equal([14, 15], LocalNotifications.Sent.Select(n => n.Id));
        ScheduledNotification first = LocalNotifications.Sent[0];
        Assert.Equal(("channel_id", release, "New levels have just been released!", ""), (first.ChannelId, first.Notification.FireTime, first.Notification.Title, first.Notification.Text));
        Assert.Equal(NotificationStatus.Scheduled, LocalNotifications.GetStatus(14));
        // Both notices share one channel, which is registered once.
        NotificationChannel channel = Assert.Single(LocalNotifications.Channels);
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", NotificationImportance.High, "Generic notifications"), channel);
    }

    [Fact]
    public void ADeliveredNoticeIsNotSentAgain()
    {
        var notifications = Create<VXNotificationManager>("Notifications");
        Host.Step();
        Time.NowOverride = Evening;
        notifications.SetupNotification("soon", Time.Now.AddHours(1), 3);
        Assert.Equal(NotificationStatus.Scheduled, LocalNotifications.GetStatus(3));
        // The notice was due one hour after Evening, so two hours after it the status turns to
        // delivered without a frame being stepped.
        Time.NowOverride = Evening.AddHours(2);
        Assert.Equal(NotificationStatus.Delivered, LocalNotifications.GetStatus(3));
        // The new time lies in the future, yet id 3 is used up.
        notifications.SetupNotification("soon", Time.Now.AddHours(1), 3);
        Assert.Single(LocalNotifications.Sent);
    }

    [Fact]
    public void NotificationsCountAsAcceptedOnceTheDeviceHasAToken()
    {
        Assert.False(VXNotificationManager.NotificationsAccepted());
        Preferences.SetString("device_token_hex", "ab12");
        Assert.True(VXNotificationManager.NotificationsAccepted());
    }
}
