/*
 * Checks the turn battle and its report against the game's own tables: repeatable play, choice
 * checks, turn order, replay and setup errors. A battle runs as a loop in which BeginTurn opens a
 * unit's turn and Play spends a choice on it, until BeginTurn returns null. The report made at the
 * end is replayed by BattleReplay with the same catalog, dungeon, seed and heroes, which must all
 * agree for it to match. The catalog is loaded once and shared by the tests.
 */
using ZanBattle;
using Zanvoria.Battle.Rules;

namespace Zanvoria.Battle.Tests;

public class RulesTests
{
    private static readonly BattleCatalog Catalog = BattleContent.Load(GameTables.Build()).Catalog;

    /// <summary>
    /// Gives a new array per call, with each hero's figures taken straight from the role table.
    /// </summary>
    private static HeroEntry[] Heroes() =>
        [new HeroEntry(1001, Catalog.Roles[1001].Stats), new HeroEntry(1002, Catalog.Roles[1002].Stats)];

    /// <summary>Plays a whole battle on the rules' own choices and gives the log of turns.</summary>
    private static (TurnBattle Battle, List<TurnOutcome> Turns) PlayAuto(uint dungeon, ulong seed)
    {
        var battle = new TurnBattle(Catalog, dungeon, seed, Heroes());
        var turns = new List<TurnOutcome>();
        while (battle.BeginTurn() != null)
        {
            // AutoChoice needs an open turn, so it is asked for only after BeginTurn has returned
            // a unit.
            turns.Add(battle.Play(battle.AutoChoice()));
        }
        return (battle, turns);
    }

    [Theory]
    [InlineData(1u, 7ul)]
    [InlineData(2u, 123456789ul)]
    [InlineData(3u, ulong.MaxValue)]
    public void The_same_seed_plays_the_same_battle_and_its_report_replays(uint dungeon, ulong seed)
    {
        var (first, turns) = PlayAuto(dungeon, seed);
        var (_, again) = PlayAuto(dungeon, seed);
        Assert.True(first.IsOver);
        Assert.Equal(turns, again);
        // The trip through bytes makes the replay depend on what the serialised report holds, not
        // on the object in memory.
        BattleReport report = BattleReport.FromBytes(first.MakeReport().ToBytes());
        ReplayVerdict verdict = BattleReplay.Check(Catalog, dungeon, seed, Heroes(), report);
        Assert.True(verdict.Matches, verdict.Problem);
        Assert.Equal(first.Victory, verdict.Victory);
    }

    [Fact]
    public void Different_seeds_vary_the_damage()
    {
        // Only the opening turn is compared, where no earlier damage can have changed the battle;
        // two differing values among the eight seeds are enough.
        var damages = Enumerable.Range(1, 8).Select(s => PlayAuto(1, (ulong)s).Turns[0].Damage).Distinct();
        Assert.True(damages.Count() > 1);
    }

    [Fact]
    public void Turns_go_fastest_first_and_the_skill_needs_energy()
    {
        var battle = new TurnBattle(Catalog, 2, 1, Heroes());
        BattleUnit first = battle.BeginTurn()!;
        Assert.Equal("哥布林 Goblin", first.Role.Name); // speed 16, the fastest
        Assert.False(first.CanUseSkill);
        long hero = battle.Units.First(u => u.Side == BattleSide.Hero).Id;
        // Check gives the reason for a refusal as text and leaves the turn open, so several bad
        // choices can be tried on one turn.
        Assert.Contains("energy", battle.Check(new BattleChoice(first.Id, true, hero)));
        Assert.Contains("no living opponent", battle.Check(new BattleChoice(first.Id, false, first.Id)));
        Assert.Contains("turn", battle.Check(new BattleChoice(hero, false, first.Id)));
        Assert.Throws<InvalidOperationException>(() => battle.Play(new BattleChoice(first.Id, true, hero)));
        // The refused Play did not use up the turn: the same unit can still attack without another
        // BeginTurn.
        TurnOutcome outcome = battle.Play(new BattleChoice(first.Id, false, hero));
        Assert.True(outcome.Damage >= 1);
    }

    [Fact]
    public void The_turn_order_names_the_open_unit_first_and_drops_the_fallen_as_the_battle_goes()
    {
        var battle = new TurnBattle(Catalog, 1, 7, Heroes());
        while (battle.BeginTurn() is { } actor)
        {
            string order = battle.TurnOrderText(6);
            string[] names = order.Split(" > ");
            Assert.Equal(actor.Role.Name, names[0]);
            // Asking twice must give the same text, so looking ahead may not advance the battle.
            Assert.Equal(order, battle.TurnOrderText(6));
            TurnOutcome outcome = battle.Play(battle.AutoChoice());
            if (outcome.TargetDied && !battle.IsOver)
            {
                BattleUnit fallen = battle.Find(outcome.Choice.TargetId)!;
                // Units can share a name. If one of two so named falls, the name may rightly stay
                // in the order, so its absence is required only when no living unit bears it.
                int living = battle.Units.Count(u => u.IsAlive && u.Role.Name == fallen.Role.Name);
                string after = battle.TurnOrderText(battle.Units.Count(u => u.IsAlive));
                Assert.True(living > 0 || !after.Split(" > ").Contains(fallen.Role.Name), $"{fallen.Role.Name} fell but is still in \"{after}\"");
            }
        }
        Assert.True(battle.IsOver);
    }

    /// <summary>
    /// Each row alters one thing in a valid report and names a fragment of the reason expected.
    /// Repeating the last choice leaves one over after the battle has ended, while dropping it
    /// stops the replay before the end.
    /// </summary>
    public static TheoryData<string, Func<BattleReport, BattleReport>, string> Tampered => new()
    {
        { "claimed result", r => r with { Victory = !r.Victory }, "claims" },
        { "seed", r => r with { Seed = r.Seed + 1 }, "seed" },
        { "dungeon", r => r with { DungeonId = 2 }, "dungeon" },
        { "extra choice", r => r with { Choices = [.. r.Choices, r.Choices[^1]] }, "ended after" },
        { "missing choice", r => r with { Choices = r.Choices.Take(r.Choices.Count - 1).ToArray() }, "ends at turn" },
        { "wrong target", r => r with { Choices = [r.Choices[0] with { TargetId = 1 }, .. r.Choices.Skip(1)] }, "no living opponent" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_report_that_does_not_match_is_refused_with_its_reason(string what, Func<BattleReport, BattleReport> tamper, string reason)
    {
        // The untouched report fits dungeon 1 and seed 99, so the change made by the row is what
        // causes the refusal.
        var (battle, _) = PlayAuto(1, 99);
        BattleReport report = tamper(battle.MakeReport());
        ReplayVerdict verdict = BattleReplay.Check(Catalog, 1, 99, Heroes(), report);
        Assert.False(verdict.Matches, what);
        Assert.Contains(reason, verdict.Problem);
    }

    /// <summary>
    /// The last four rows begin with the same five bytes, so the reader must get past those and
    /// tell the errors apart by what comes next.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "not a battle report")]
    [InlineData(new byte[] { 0x5A, 0x42, 0x52, 1, 1 }, "ends inside")]
    [InlineData(new byte[] { 0x5A, 0x42, 0x52, 1, 1, 2, 1, 0, 9 }, "follow")]
    [InlineData(new byte[] { 0x5A, 0x42, 0x52, 1, 1, 2, 5 }, "result")]
    [InlineData(new byte[] { 0x5A, 0x42, 0x52, 1, 1, 2, 1, 0xFF, 0xFF, 0x03 }, "count of choices")]
    public void Unreadable_report_bytes_say_what_is_wrong(byte[] bytes, string reason)
    {
        var e = Assert.Throws<FormatException>(() => BattleReport.FromBytes(bytes));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_battle_cannot_be_set_up_for_an_unknown_dungeon_or_without_heroes()
    {
        Assert.Contains("dungeon 77", Assert.Throws<BattleSetupException>(() => new TurnBattle(Catalog, 77, 1, Heroes())).Message);
        Assert.Contains("no heroes", Assert.Throws<BattleSetupException>(() => new TurnBattle(Catalog, 1, 1, [])).Message);
        // The hero's figures are left at default; the message must name the unknown role.
        Assert.Contains("role 5", Assert.Throws<BattleSetupException>(() => new TurnBattle(Catalog, 1, 1, [new HeroEntry(5, default)])).Message);
    }
}
