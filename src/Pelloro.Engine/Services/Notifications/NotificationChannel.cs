namespace Pelloro.Engine.Services;

public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);
