/*
 * Keeps one ad load as logged, with its extras copied.
 */
namespace Pelloro.Engine.Services.Ads;

public sealed record AdRequestRecord(AdFormat Format, string UnitId, IReadOnlyDictionary<string, string> Extras);
