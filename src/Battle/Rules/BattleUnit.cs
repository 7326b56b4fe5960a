/*
 * Keeps a fighter's fixed figures beside the health and energy that TurnBattle changes as turns
 * begin and are played.
 */
namespace Zanvoria.Battle.Rules;

/// <summary>One fighter of a running battle.</summary>
public sealed class BattleUnit
{
    internal BattleUnit(long id, RoleRule role, BattleSide side, int slot, UnitStats stats)
    {
        Id = id;
        Role = role;
        Side = side;
        Slot = slot;
        Stats = stats;
        Hp = stats.HpMax;
    }

    public long Id { get; }

    public RoleRule Role { get; }

    public BattleSide Side { get; }

    /// <summary>Place in its side's line-up, from 0.</summary>
    public int Slot { get; }

    public UnitStats Stats { get; }

    public long Hp { get; internal set; }

    /// <summary>
    /// Starts at 0; TurnBattle.BeginTurn adds the role's gain, capped at MpMax.
    /// </summary>
    public long Mp { get; internal set; }

    public bool IsAlive => Hp > 0;

    /// <summary>
    /// A cost of 0 or less needs no energy.
    /// </summary>
    public bool CanUseSkill => Role.Skill.Cost <= 0 || Mp >= Role.Skill.Cost;
}
