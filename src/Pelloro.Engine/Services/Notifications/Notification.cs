namespace Pelloro.Engine.Services;

public sealed record Notification(DateTime FireTime, string Title, string Text);
