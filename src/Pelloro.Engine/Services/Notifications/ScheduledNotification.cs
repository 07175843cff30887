namespace Pelloro.Engine.Services;

public sealed record ScheduledNotification(int Id, string ChannelId, Notification Notification);
