/*
 * A channel kept by Id; registering the same Id again replaces it.
 */
namespace Pelloro.Engine.Services.Notifications;

public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);
