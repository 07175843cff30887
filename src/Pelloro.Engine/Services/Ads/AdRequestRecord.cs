namespace Pelloro.Engine.Services;

public sealed record AdRequestRecord(AdFormat Format, string UnitId, IReadOnlyDictionary<string, string> Extras);
