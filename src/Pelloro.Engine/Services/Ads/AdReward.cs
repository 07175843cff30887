namespace Pelloro.Engine.Services;

public sealed record AdReward(double Amount, string Type);
