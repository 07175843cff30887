/*
 * A notification with its id and channel, kept by id and in the send log.
 */
namespace Pelloro.Engine.Services.Notifications;

public sealed record ScheduledNotification(int Id, string ChannelId, Notification Notification);
