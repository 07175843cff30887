/*
 * Answers of LocalNotifications.GetStatus: Unavailable while no channel is registered,
 * NotDetermined for an unknown id.
 */
namespace Pelloro.Engine.Services.Notifications;

public enum NotificationStatus
{
    Unavailable,
    NotDetermined,
    Scheduled,
    Delivered,
}
