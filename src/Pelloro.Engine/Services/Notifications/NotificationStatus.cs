namespace Pelloro.Engine.Services;

public enum NotificationStatus
{
    Unavailable,
    NotDetermined,
    Scheduled,
    Delivered,
}
