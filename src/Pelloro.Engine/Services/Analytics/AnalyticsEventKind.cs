namespace Pelloro.Engine.Services;

public enum AnalyticsEventKind
{
    Design,
    Progression,
    Ad,
}
