/*
 * Fills the static battle world once with units, then times BattleFSM.RegenerateUnits over them,
 * so the passes share one world that is not refilled in between.
 */
using BenchmarkDotNet.Attributes;
using ZanClient.Data;
using ZanClient.Logic;
using ZanClient.Logic.FSM;
using ZanClient.Logic.Manager;

namespace Zanvoria.Bench;

/// <summary>One regeneration pass of the battle machine over 10,000 units, under the units' lock.</summary>
[MemoryDiagnoser]
public class LogicRegenerationBench
{
    public const int Units = 10_000;

    [GlobalSetup]
    public void FillBattle()
    {
        LogicBehaviour.ResetLogicWorld();
        new LogicManager(5f).Initialize();
        // Read only after the reset and Initialize above, since the `!` assumes npcDataMgr is set
        // by now.
        var units = LogicBehaviour.npcDataMgr!.NpcDatas;
        for (int i = 0; i < Units; i++)
        {
            // Unit 250 starts at 50 hp of a billion, far below its cap.
            units.Add(i, new NPCData
            {
                npcid = i,
                hp = i % 100,
                hpMax = 1_000_000_000,
                hpInc = 3,
                mp = 0,
                mpMax = 1_000_000_000,
                mpInc = 2,
                npcType = i % 2 == 0 ? NpcType.Hero : NpcType.Enemy,
            });
        }
    }

    [Benchmark]
    public void RegenerationPass() => BattleFSM.RegenerateUnits();
}
