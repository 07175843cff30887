/*
 * Tells which AnalyticsService method made an event; DesignEvents filters on it.
 */
namespace Pelloro.Engine.Services.Analytics;

public enum AnalyticsEventKind
{
    Design,
    Progression,
    Ad,
}
