/*
 * The importance a channel carries; LocalNotifications stores it without acting on it.
 */
namespace Pelloro.Engine.Services.Notifications;

public enum NotificationImportance
{
    Low,
    Default,
    High,
}
