using Zanvoria.Battle.Rules;
using Zanvoria.Messages;

namespace ZanBattle;

/// <summary>
/// What the screens show of progression, from the same tables and rules the game server applies: chapters, the
/// shop's items, the level table and a hero's figures. Only the server changes a profile; these only answer.
/// </summary>
public static partial class BattleDriver
{
    public static uint DungeonChapter(uint id) => content?.Catalog.Dungeons.GetValueOrDefault(id)?.ChapterId ?? 0;

    /// <summary>The dungeon a first victory in <paramref name="id"/> opens, or 0.</summary>
    public static uint DungeonUnlocks(uint id) => content?.Catalog.Dungeons.GetValueOrDefault(id)?.Unlocks ?? 0;

    public static int DungeonRewardGold(uint id) => content?.Catalog.Dungeons.GetValueOrDefault(id)?.RewardGold ?? 0;

    public static int DungeonRewardExp(uint id) => content?.Catalog.Dungeons.GetValueOrDefault(id)?.RewardExp ?? 0;

    /// <summary>The shop's items by id order (weapons, then armour, as the sample table numbers them).</summary>
    public static int ItemCount() => content?.Progression.Items.Count ?? 0;

    public static uint ItemIdAt(int index) =>
        content != null && index >= 0 && index < content.Progression.Items.Count ? content.Progression.Items.Keys.Order().ElementAt(index) : 0;

    public static string ItemName(uint id) => Item(id)?.Name ?? "";

    public static int ItemPrice(uint id) => Item(id)?.Price ?? 0;

    /// <summary>"weapon", "armour", or "" for an item the shop does not sell.</summary>
    public static string ItemSlot(uint id) => Item(id) is { } item ? ProgressionRules.SlotName(item.Slot) : "";

    public static int ItemAttack(uint id) => Item(id)?.Attack ?? 0;

    public static int ItemDefence(uint id) => Item(id)?.Defence ?? 0;

    public static int MaxLevel() => content?.Progression.MaxLevel ?? 1;

    /// <summary>Experience a hero at <paramref name="level"/> needs for the next one; 0 on the last level.</summary>
    public static long LevelExp(int level) => content == null ? 0 : new ProgressionRules(content.Progression).ExpToNext(level);

    /// <summary>A hero's figures at a level with what it wears, as "hp mp attack defence speed"; "" for an unknown role.</summary>
    public static string HeroFigures(uint role, int level, uint weapon, uint armour)
    {
        if (content == null || !content.Catalog.Roles.ContainsKey(role))
        {
            return "";
        }
        UnitStats stats = new ProgressionRules(content.Progression).HeroStats(new HeroProfile { Role = role, Level = level, Weapon = weapon, Armour = armour });
        return FormattableString.Invariant($"{stats.HpMax} {stats.MpMax} {stats.Attack} {stats.Defence} {stats.Speed}");
    }

    /// <summary>The skill's power in percent of the unit's attack, and its energy cost (0 for an unknown unit).</summary>
    public static int SkillPower(long id) => Unit(id)?.Role.Skill.Power ?? 0;

    public static int SkillCost(long id) => Unit(id)?.Role.Skill.Cost ?? 0;

    /// <summary>The plain attack's power in percent of the unit's attack (0 for an unknown unit).</summary>
    public static int AttackPower(long id) => Unit(id)?.Role.Attack.Power ?? 0;

    /// <summary>
    /// The least damage unit <paramref name="attackerId"/>'s attack (or skill) would deal to unit <paramref name="targetId"/>,
    /// by the rules' damage formula; 0 for an unknown unit. With <see cref="DamageMax"/>, the range a player is shown.
    /// </summary>
    public static long DamageMin(long attackerId, bool useSkill, long targetId) => DamageRange(attackerId, useSkill, targetId).Min;

    public static long DamageMax(long attackerId, bool useSkill, long targetId) => DamageRange(attackerId, useSkill, targetId).Max;

    private static (long Min, long Max) DamageRange(long attackerId, bool useSkill, long targetId)
    {
        if (Unit(attackerId) is not { } attacker || Unit(targetId) is not { } target)
        {
            return (0, 0);
        }
        SkillRule skill = useSkill ? attacker.Role.Skill : attacker.Role.Attack;
        return TurnBattle.DamageRange(attacker.Stats.Attack, skill.Power, target.Stats.Defence);
    }

    /// <summary>The damage the last blow dealt when it struck unit <paramref name="targetId"/>, or -1 when it struck another.</summary>
    public static long LastDamage(long targetId) =>
        flow?.LastOutcome is { } last && last.Choice.TargetId == targetId ? last.Damage : -1;

    private static ItemRule? Item(uint id) => content?.Progression.Items.GetValueOrDefault(id);
}
