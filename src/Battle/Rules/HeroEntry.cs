using Zanvoria.Messages;

namespace Zanvoria.Battle.Rules;

/// <summary>A hero the game server sends into battle: its role and the figures the server gives it.</summary>
public readonly record struct HeroEntry(uint RoleId, UnitStats Stats)
{
    /// <summary>The hero as a battle start reply carries it.</summary>
    public static HeroEntry FromMessage(BattleHero hero) =>
        new(hero.Role, new UnitStats(hero.Hp, hero.Mp, hero.Attack, hero.Defence, hero.Speed));

    /// <summary>The heroes of a battle start reply, in its order.</summary>
    public static HeroEntry[] FromMessages(IEnumerable<BattleHero> heroes) => heroes.Select(FromMessage).ToArray();

    public BattleHero ToMessage() => new()
    {
        Role = RoleId,
        Hp = Stats.HpMax,
        Mp = Stats.MpMax,
        Attack = Stats.Attack,
        Defence = Stats.Defence,
        Speed = Stats.Speed,
    };
}
