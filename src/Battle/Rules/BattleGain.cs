using Zanvoria.Messages;

namespace Zanvoria.Battle.Rules;

/// <summary>
/// What a victory earned: the profile after it, the gold and experience credited, the stars of this victory,
/// the heroes that rose a level (as they are now) and the dungeon it opened (0 for none).
/// </summary>
public sealed record BattleGain(PlayerProfile Profile, int Gold, int Exp, int Stars, IReadOnlyList<HeroProfile> LevelUps, uint Unlocked);
