/*
 * Replays a battle report with the seed, heroes and dungeon its caller passes in, and answers with
 * a verdict. Verify only wraps the static Judge, which keeps nothing between calls. Judge needs a
 * battle catalog, then parses the bytes, converts the heroes and lets BattleReplay decide.
 */
using Orleans.Concurrency;
using Zanvoria.Battle.Rules;

namespace Zanvoria.GameServer.Grains;

/// <summary>Replays a report against the battle the server started, with the rules alone.</summary>
[StatelessWorker]
public sealed class BattleVerifierGrain(BattleRules rules) : Grain, IBattleVerifierGrain
{
    public Task<Verdict> Verify(uint dungeon, ulong seed, List<HeroFigures> heroes, byte[] report) =>
        Task.FromResult(Judge(rules, dungeon, seed, heroes, report));

    /// <summary>The verdict on <paramref name="report"/>; also what the benchmarks measure the grain path against.</summary>
    public static Verdict Judge(BattleRules rules, uint dungeon, ulong seed, IReadOnlyList<HeroFigures> heroes, byte[] report)
    {
        if (rules.Catalog == null)
        {
            return new Verdict(true, false, false, "this server offers no battles");
        }
        BattleReport parsed;
        try
        {
            parsed = BattleReport.FromBytes(report);
        }
        catch (FormatException e)
        {
            // Only a FormatException becomes an unreadable verdict, with its message as the
            // problem; other exceptions go on to the caller.
            return new Verdict(false, false, false, e.Message);
        }
        // Copied index by index, so the replay sees the heroes in their recorded order.
        var entries = new HeroEntry[heroes.Count];
        for (int i = 0; i < entries.Length; i++)
        {
            HeroFigures h = heroes[i];
            entries[i] = new HeroEntry(h.Role, new UnitStats(h.Hp, h.Mp, h.Attack, h.Defence, h.Speed));
        }
        ReplayVerdict verdict = BattleReplay.Check(rules.Catalog, dungeon, seed, entries, parsed);
        return new Verdict(true, verdict.Matches, verdict.Victory, verdict.Problem ?? "",
            verdict.Tally.Rounds, verdict.Tally.HeroCount, verdict.Tally.HeroesStanding);
    }
}
