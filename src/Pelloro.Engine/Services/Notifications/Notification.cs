/*
 * What to show and when; GetStatus compares FireTime with Time.Now to report delivery.
 */
namespace Pelloro.Engine.Services.Notifications;

public sealed record Notification(DateTime FireTime, string Title, string Text);
