namespace Zanvoria.Battle.Rules;

/// <summary>
/// The server's replay of a report: whether it matches (the choices play out and end as the report says),
/// the result the replay reached, when it does not match, why, and what the replayed battle came to.
/// </summary>
public readonly record struct ReplayVerdict(bool Matches, bool Victory, string? Problem, BattleTally Tally = default);
