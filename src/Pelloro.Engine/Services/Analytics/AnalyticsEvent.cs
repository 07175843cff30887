namespace Pelloro.Engine.Services.Analytics;

/// <summary>One event as sent: a design event's name, a progression status, or an ad action, with its texts.</summary>
public sealed record AnalyticsEvent(AnalyticsEventKind Kind, string Name, IReadOnlyList<string> Details);
