/*
 * Pairs a reward's amount with its type, compared by value.
 */
namespace Pelloro.Engine.Services.Ads;

public sealed record AdReward(double Amount, string Type);
