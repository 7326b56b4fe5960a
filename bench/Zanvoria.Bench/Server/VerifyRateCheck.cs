using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Zanvoria.Battle.Rules;
using Zanvoria.Bench.Battle;
using Zanvoria.GameServer;
using Zanvoria.GameServer.Grains;
using Zanvoria.Messages;

namespace Zanvoria.Bench.Server;

/// <summary>
/// Verified battle reports per second per core: the rules alone on one thread, against the grain path (calls to the
/// stateless verifier grain of an in-process silo from many callers), counted per second of processor time used.
/// </summary>
internal static class VerifyRateCheck
{
    private static readonly TimeSpan Span = TimeSpan.FromSeconds(3);

    public static int Run()
    {
        string tables = BattleTablesFolder.Build();
        var content = ZanBattle.BattleRulesContent.Load(tables);
        var rules = new BattleRules(new ProgressionRules(content.Progression), content.WhyNotPlayable);
        PlayerProfile profile = rules.Progression!.NewProfile("bench");
        var heroes = rules.Progression.BattleHeroes(profile)
            .Select(h => new HeroFigures(h.RoleId, h.Stats.HpMax, h.Stats.MpMax, h.Stats.Attack, h.Stats.Defence, h.Stats.Speed)).ToList();
        var battles = Enumerable.Range(1, 256).Select(seed =>
        {
            var battle = new TurnBattle(rules.Catalog!, 1, (ulong)seed, heroes.Select(h => new HeroEntry(h.Role, new UnitStats(h.Hp, h.Mp, h.Attack, h.Defence, h.Speed))).ToArray());
            while (battle.BeginTurn() != null)
            {
                battle.Play(battle.AutoChoice());
            }
            return ((ulong)seed, battle.MakeReport().ToBytes());
        }).ToArray();

        for (int round = 0; round < 2; round++)
        {
            double alone = RulesAlone(rules, heroes, battles);
            double grains = GrainPath(rules, heroes, battles);
            Console.WriteLine($"round {round + 1}: rules alone {alone,9:0} reports/s on one core; grain path {grains,9:0} reports per processor-second " +
                              $"({grains / alone:0.00}x, overhead {(1 / grains - 1 / alone) * 1e6:0.0} µs a report)");
        }
        return 0;
    }

    private static double RulesAlone(BattleRules rules, List<HeroFigures> heroes, (ulong Seed, byte[] Report)[] battles)
    {
        var clock = Stopwatch.StartNew();
        long count = 0;
        while (clock.Elapsed < Span)
        {
            var (seed, report) = battles[count % battles.Length];
            if (!BattleVerifierGrain.Judge(rules, 1, seed, heroes, report).Matches)
            {
                throw new InvalidOperationException("a report did not match");
            }
            count++;
        }
        return count / clock.Elapsed.TotalSeconds;
    }

    private static double GrainPath(BattleRules rules, List<HeroFigures> heroes, (ulong Seed, byte[] Report)[] battles)
    {
        using var host = GameSilo.Build(new GameServerSettings(), rules, NullLoggerProvider.Instance);
        host.StartAsync().GetAwaiter().GetResult();
        IGrainFactory grains = host.Services.GetRequiredService<IGrainFactory>();
        var verifier = grains.GetGrain<IBattleVerifierGrain>(0);
        verifier.Verify(1, battles[0].Seed, heroes, battles[0].Report).GetAwaiter().GetResult();
        long count = 0;
        var process = Process.GetCurrentProcess();
        TimeSpan cpuBefore = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        Task[] callers = Enumerable.Range(0, 64).Select(async caller =>
        {
            int i = caller;
            while (clock.Elapsed < Span)
            {
                var (seed, report) = battles[i++ % battles.Length];
                if (!(await verifier.Verify(1, seed, heroes, report)).Matches)
                {
                    throw new InvalidOperationException("a report did not match");
                }
                Interlocked.Increment(ref count);
            }
        }).ToArray();
        Task.WaitAll(callers);
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
        host.StopAsync().GetAwaiter().GetResult();
        return count / cpu;
    }
}
