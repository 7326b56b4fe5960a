using System.Numerics;
using ZanClient.Data;
using ZanClient.Define;
using ZanClient.Logic;
using ZanClient.Logic.FSM;
using ZanClient.Logic.FSM.TurnBaseState;
using ZanClient.Logic.Manager;
using Zanvoria.Engine.Events;

namespace Zanvoria.Client.Tests.Logic;

/// <summary>
/// The battle logic's registry, the battle switch and the "LogicUpdate" listeners are process-wide, so the
/// tests that use them run one at a time, each in a fresh battle world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogicWorldCollection
{
    public const string Name = "Battle logic world";
}

/// <summary>A fresh battle world: an initialised logic root, no units, the battle switched off.</summary>
internal sealed class LogicWorld : IDisposable
{
    public LogicWorld(float viewportMargin = 5f)
    {
        Reset();
        Root = new LogicManager(viewportMargin);
        Root.Initialize();
    }

    public LogicManager Root { get; }

    public NPCDataManager Units => LogicBehaviour.npcDataMgr!;

    public EmbattlePosManager Slots => LogicBehaviour.embattlePosMgr!;

    public static void Reset()
    {
        EventBus.Global.RemoveAllListeners(EventNames.EvLogicUpdate);
        LogicBehaviour.ResetLogicWorld();
        BattleSetup.SetRunning(false);
    }

    /// <summary>A unit with its own machine holding "mynpcId", in the idle state.</summary>
    public NPCData AddUnit(long id, NpcType type, Vector3 position = default, long hp = 100, long mp = 50, long skillConsume = 0)
    {
        var fsm = new NpcFSM();
        fsm.SetVar("mynpcId", id);
        fsm.AddState<TIdleState>();
        fsm.AddState<TAttackState>();
        fsm.AddState<TDeathState>();
        fsm.SetInitialState<TIdleState>();
        var unit = new NPCData
        {
            npcid = id,
            npcType = type,
            position = position,
            hp = hp,
            hpMax = 100,
            mp = mp,
            mpMax = 100,
            skillConsume = skillConsume,
            fsm = fsm,
        };
        Units.NpcDatas.Add(id, unit);
        fsm.Initialize();
        return unit;
    }

    public void Dispose() => Reset();
}

/// <summary>What the battle's set-up does that the client itself never does: set the battle machine and the switch.</summary>
internal sealed class BattleSetup : GameFSM
{
    public static void SetRunning(bool running) => bRunning = running;

    public static void SetBattle(BattleFSM? battle) => Holder.Set(battle);

    private sealed class Holder : LogicBehaviour
    {
        public static void Set(BattleFSM? battle) => battleFsm = battle;
    }
}
