using Zanvoria.Battle.Rules;

namespace Zanvoria.Battle.Tests;

/// <summary>
/// The rules' figures pinned by hand-worked values, on a duel of one hero against one enemy: the damage of a hit,
/// the energy a turn brings and what the skill takes, and the defeat when the rounds run out. The server replays
/// the client's battles with the same code, so only known figures catch a change to them.
/// </summary>
public class RuleFiguresTests
{
    private const uint HeroRole = 1;
    private const uint EnemyRole = 2;
    private const uint Dungeon = 1;

    private static TurnBattle Duel(UnitStats hero, UnitStats enemy, ulong seed, int heroEnergyGain = 0, SkillRule? heroSkill = null,
        int attackPower = 100)
    {
        var roles = new Dictionary<uint, RoleRule>
        {
            [HeroRole] = new(HeroRole, "hero", hero, new SkillRule("attack", attackPower, 0), heroSkill ?? new SkillRule("skill", 100, 100), heroEnergyGain),
            [EnemyRole] = new(EnemyRole, "enemy", enemy, new SkillRule("attack", 100, 0), new SkillRule("skill", 100, 100), 0),
        };
        var dungeons = new Dictionary<uint, DungeonRule> { [Dungeon] = new(Dungeon, 1, "duel", [EnemyRole], 0, 0) };
        return new TurnBattle(new BattleCatalog(roles, dungeons), Dungeon, seed, [new HeroEntry(HeroRole, hero)]);
    }

    private static UnitStats Stats(int attack = 10, int defence = 0, long hp = 1_000_000_000_000, long mp = 0, int speed = 10) =>
        new(hp, mp, attack, defence, speed);

    // Strength = attack × power / 100; reduced = strength² / (strength + defence); then × (90..110) / 100 from the
    // seed's first number (SplitMix64: seed 1 gives 92 %, seed 7 99 %, seed 42 109 %, seed 3 99 %, seed 5 107 %,
    // the largest seed 104 %), never below 1.
    public static TheoryData<int, int, int, ulong, long> Hits => new()
    {
        { 100, 100, 0, 1ul, 92 },
        { 100, 100, 100, 1ul, 46 },
        { 120, 150, 40, 7ul, 145 },
        { 50, 100, 200, 42ul, 10 },
        { 1, 10, 1000, 3ul, 1 },
        { 2_000_000_000, 100, 0, 5ul, 2_140_000_000 },
        { 80, 100, 20, ulong.MaxValue, 66 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_does_the_damage_of_the_formula(int attack, int power, int defence, ulong seed, long damage)
    {
        TurnBattle battle = Duel(Stats(attack: attack, speed: 20), Stats(defence: defence), seed, attackPower: power);
        BattleUnit hero = battle.BeginTurn()!;
        Assert.Equal(BattleSide.Hero, hero.Side);

        TurnOutcome outcome = battle.Play(new BattleChoice(hero.Id, false, TurnBattle.FirstEnemyId));

        Assert.Equal(damage, outcome.Damage);
        Assert.Equal(1_000_000_000_000 - damage, outcome.TargetHp);
    }

    // The range a player is shown before a hit: the formula at 90 % and at 110 %, never below 1.
    public static TheoryData<int, int, int, long, long> Ranges => new()
    {
        { 100, 100, 0, 90, 110 },
        { 100, 100, 100, 45, 55 },
        { 120, 150, 40, 132, 161 },
        { 1, 10, 1000, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void The_damage_range_holds_every_hit_the_formula_can_deal(int attack, int power, int defence, long min, long max)
    {
        Assert.Equal((min, max), TurnBattle.DamageRange(attack, power, defence));
        var seen = new HashSet<long>();
        for (ulong seed = 0; seed < 400; seed++)
        {
            TurnBattle battle = Duel(Stats(attack: attack, speed: 20), Stats(defence: defence), seed, attackPower: power);
            BattleUnit hero = battle.BeginTurn()!;
            seen.Add(battle.Play(new BattleChoice(hero.Id, false, TurnBattle.FirstEnemyId)).Damage);
        }
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
    }

    [Fact]
    public void Each_turn_brings_the_roles_energy_up_to_the_maximum_and_the_skill_takes_its_cost()
    {
        TurnBattle battle = Duel(Stats(mp: 10, speed: 20), Stats(), seed: 1, heroEnergyGain: 3, heroSkill: new SkillRule("skill", 100, 6));
        var seen = new List<long>();
        // The hero's turns: energy 3, 6, 9, then the skill (9 - 6 = 3), 6, 9, 10 (capped at 10).
        bool[] useSkill = [false, false, true, false, false, false, false];
        foreach (bool skill in useSkill)
        {
            BattleUnit hero = battle.BeginTurn()!;
            seen.Add(hero.Mp);
            battle.Play(new BattleChoice(hero.Id, skill, TurnBattle.FirstEnemyId));
            seen.Add(hero.Mp);
            BattleUnit enemy = battle.BeginTurn()!;
            battle.Play(new BattleChoice(enemy.Id, false, TurnBattle.FirstHeroId));
        }

        Assert.Equal(new long[] { 3, 3, 6, 6, 9, 3, 6, 6, 9, 9, 10, 10, 10, 10 }, seen);
    }

    [Fact]
    public void A_battle_nobody_wins_is_lost_after_thirty_rounds()
    {
        TurnBattle battle = Duel(Stats(attack: 1, speed: 20), Stats(attack: 1), seed: 9);
        var rounds = new List<int>();
        while (battle.BeginTurn() is { } unit)
        {
            long target = unit.Side == BattleSide.Hero ? TurnBattle.FirstEnemyId : TurnBattle.FirstHeroId;
            rounds.Add(battle.Play(new BattleChoice(unit.Id, false, target)).Round);
        }

        Assert.Equal(60, rounds.Count);
        Assert.Equal(Enumerable.Range(1, 30).SelectMany(r => new[] { r, r }), rounds);
        Assert.True(battle.IsOver);
        Assert.False(battle.Victory);
        Assert.Equal(new BattleTally(30, 1, 1), battle.Tally());
    }
}
