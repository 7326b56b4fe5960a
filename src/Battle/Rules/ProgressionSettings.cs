namespace Zanvoria.Battle.Rules;

/// <summary>A new player's gold and heroes, and what a rewarded ad credits, at most so many times a day.</summary>
public sealed record ProgressionSettings(long StartGold, IReadOnlyList<uint> StartHeroes, int AdGold, int AdDailyCap);
