using BenchmarkDotNet.Attributes;
using ZanBattle;
using Zanvoria.Battle.Rules;

namespace Zanvoria.Bench.Battle;

/// <summary>
/// The game server's check of one battle report (read the bytes, replay the battle, compare), against the
/// baseline of playing the same battle once on the rules' own choices. Battles verified per second = 1 / mean.
/// </summary>
[MemoryDiagnoser]
public class BattleReplayBench
{
    private BattleCatalog catalog = null!;
    private HeroEntry[] heroes = null!;
    private byte[] report = null!;

    [Params(1u, 2u)]
    public uint Dungeon { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string tables = BattleTablesFolder.Build();
        catalog = BattleContent.Load(tables).Catalog;
        Directory.Delete(tables, recursive: true);
        heroes = [new HeroEntry(1001, catalog.Roles[1001].Stats), new HeroEntry(1002, catalog.Roles[1002].Stats)];
        report = Play().MakeReport().ToBytes();
    }

    [Benchmark(Baseline = true)]
    public bool PlayOnce() => Play().Victory;

    [Benchmark]
    public bool VerifyReport() => BattleReplay.Check(catalog, Dungeon, 42, heroes, BattleReport.FromBytes(report)).Matches;

    private TurnBattle Play()
    {
        var battle = new TurnBattle(catalog, Dungeon, 42, heroes);
        while (battle.BeginTurn() != null)
        {
            battle.Play(battle.AutoChoice());
        }
        return battle;
    }
}
