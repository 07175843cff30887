namespace Pelloro.Engine.Services;

public enum NotificationImportance
{
    Low,
    Default,
    High,
}
