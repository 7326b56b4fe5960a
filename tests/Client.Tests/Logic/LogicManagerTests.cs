using System.Numerics;
using ZanClient.Component.FSM;
using ZanClient.Data;
using ZanClient.Define;
using ZanClient.Logic;
using ZanClient.Logic.Event;
using ZanClient.Logic.FSM;
using ZanClient.Logic.Manager;
using Zanvoria.Engine.Events;

namespace Zanvoria.Client.Tests.Logic;

[Collection(LogicWorldCollection.Name)]
public class LogicManagerTests
{
    /// <summary>
    /// The handler keys must be exactly the event values 1 to 8 in that order, each paired with its
    /// handler type. A single listener shows that no earlier root is still subscribed; with two,
    /// each update would step the units twice.
    /// </summary>
    [Fact]
    public void Initialize_RegistersTheFourManagersAndEightHandlers()
    {
        using var world = new LogicWorld(7.5f);

        Assert.Equal(7.5f, LogicConst.Viewport_Margin);
        Assert.NotNull(LogicBehaviour.GetManager<EventManager>());
        Assert.NotNull(LogicBehaviour.GetManager<NPCDataManager>());
        Assert.NotNull(LogicBehaviour.GetManager<EmbattlePosManager>());
        Assert.Same(world.Root, LogicBehaviour.GetManager<LogicManager>());
        var handlers = LogicBehaviour.eventMgr!.sceneEvents;
        Assert.Equal(Enumerable.Range(1, 8).Select(i => (EventsType)i), handlers.Keys);
        Assert.Equal(
            [typeof(EvSpawnHero), typeof(EvSpawnEnemy), typeof(EvEnterDungeon), typeof(EvShowDialog), typeof(EvMoveCamera), typeof(EvMoveNpc), typeof(EvLoadScene), typeof(EvStartFight)],
            handlers.Values.Select(h => h.GetType()));
        Assert.Equal(1, EventBus.Global.ListenerCount(EventNames.EvLogicUpdate));
    }

    /// <summary>
    /// The world has already registered an `EventManager`, so a second root fails on that one
    /// instead of silently replacing it.
    /// </summary>
    [Fact]
    public void SecondLogicRoot_IsRefused()
    {
        using var world = new LogicWorld();

        var error = Assert.Throws<InvalidOperationException>(() => new LogicManager(1f).Initialize());

        Assert.Contains("EventManager", error.Message);
    }

    /// <summary>
    /// Starts from an empty registry, which `LogicWorld` can't offer because it creates a root. The
    /// getter is read twice while it is null: if that null were cached, the manager registered
    /// later would never be found. The text "2.5" also covers the constructor that parses the
    /// margin.
    /// </summary>
    [Fact]
    public void ManagerGetters_KeepLookingUpUntilTheManagerExists()
    {
        LogicWorld.Reset();
        try
        {
            Assert.Null(LogicBehaviour.GetManager<EventManager>());
            Assert.Null(LogicBehaviour.eventMgr);
            Assert.Null(LogicBehaviour.eventMgr);

            new LogicManager("2.5").Initialize();

            Assert.NotNull(LogicBehaviour.eventMgr);
            Assert.Same(LogicBehaviour.GetManager<EventManager>(), LogicBehaviour.eventMgr);
            Assert.Equal(2.5f, LogicConst.Viewport_Margin);
        }
        finally
        {
            // No `LogicWorld` disposes this root, so it is removed here even if an assertion
            // fails; otherwise the next root would be refused.
            LogicWorld.Reset();
        }
    }

    /// <summary>
    /// Unit 3 has no machine and must be passed over without stopping the others. The switch is
    /// turned on after the world is created, since the constructor turns it off, and a stopped
    /// battle would not be stepped.
    /// </summary>
    [Fact]
    public void LogicUpdate_StepsEveryUnitMachineOnceAndTheBattleMachine()
    {
        using var world = new LogicWorld();
        var first = world.AddUnit(1, NpcType.Hero);
        var second = world.AddUnit(2, NpcType.Enemy);
        var withoutMachine = new NPCData { npcid = 3 };
        world.Units.NpcDatas.Add(3, withoutMachine);
        first.fsm = CountingUnitMachine.Started();
        second.fsm = CountingUnitMachine.Started();
        var battle = new CountingBattle();
        BattleSetup.SetBattle(battle);
        BattleSetup.SetRunning(true);

        EventBus.Global.Raise(EventNames.EvLogicUpdate, 0.016f);

        Assert.Equal(1, ((CountingUnitMachine)first.fsm).Executions);
        Assert.Equal(1, ((CountingUnitMachine)second.fsm).Executions);
        Assert.Equal(1, battle.Executions);
    }

    /// <summary>
    /// A missing battle machine is a normal state, and the update must neither throw nor skip the
    /// units.
    /// </summary>
    [Fact]
    public void LogicUpdate_WithoutBattleMachine_StepsOnlyTheUnits()
    {
        using var world = new LogicWorld();
        var unit = world.AddUnit(1, NpcType.Hero);
        unit.fsm = CountingUnitMachine.Started();

        EventBus.Global.Raise(EventNames.EvLogicUpdate, 0.016f);

        Assert.Equal(1, ((CountingUnitMachine)unit.fsm).Executions);
    }

    /// <summary>
    /// Removing id 5, which was never added, must not throw.
    /// </summary>
    [Fact]
    public void UnitData_LooksUpAndRemovesById()
    {
        using var world = new LogicWorld();
        var unit = world.AddUnit(4, NpcType.Enemy);

        Assert.Same(unit, world.Units.GetNpcData(4));
        Assert.Null(world.Units.GetNpcData(5));
        world.Units.RemoveNpcData(5);
        world.Units.RemoveNpcData(4);
        Assert.Null(world.Units.GetNpcData(4));
    }

    /// <summary>
    /// The third slot is only a millionth of a unit from `p` and still stays in use, so one call
    /// frees one slot.
    /// </summary>
    [Fact]
    public void PushbackItem_FreesOnlyTheFirstMatchingSlot()
    {
        using var world = new LogicWorld();
        var p = new Vector3(1f, 2f, 0f);
        var slots = new List<EmbattlePos>
        {
            new() { pos = new Vector3(5f, 5f, 0f), isUsing = true },
            new() { pos = p, isUsing = true },
            new() { pos = p + new Vector3(1e-6f, 0f, 0f), isUsing = true },
        };
        world.Slots.embattles[EmbattleType.Left] = slots;

        world.Slots.PushbackItem(EmbattleType.Left, p);

        Assert.Equal([true, false, true], slots.Select(s => s.isUsing));
    }

    /// <summary>
    /// The left side has no slot list at all, which must not throw. On the right, a distance of
    /// 0.01 is too far to count as the same position.
    /// </summary>
    [Fact]
    public void PushbackItem_WithoutSlotsOrMatch_ChangesNothing()
    {
        using var world = new LogicWorld();
        var slot = new EmbattlePos { pos = Vector3.Zero, isUsing = true };
        world.Slots.embattles[EmbattleType.Right] = [slot];

        world.Slots.PushbackItem(EmbattleType.Left, Vector3.Zero);
        world.Slots.PushbackItem(EmbattleType.Right, new Vector3(0.01f, 0f, 0f));

        Assert.True(slot.isUsing);
    }

    /// <summary>
    /// Counts calls of `OnExecute` before passing them on, so the count does not depend on the
    /// update period or on what the state does.
    /// </summary>
    private sealed class CountingUnitMachine : NpcFSM
    {
        public int Executions;

        public static CountingUnitMachine Started()
        {
            var machine = new CountingUnitMachine();
            machine.AddState<IdleState>();
            machine.SetInitialState<IdleState>();
            machine.Initialize();
            return machine;
        }

        public override void OnExecute(float deltaTime)
        {
            Executions++;
            base.OnExecute(deltaTime);
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it exists because `Initialize` throws without an initial state.
    /// </summary>
    private sealed class IdleState : FsmState
    {
    }

    /// <summary>
    /// Has no states and is never initialised. The base class accepts being executed without a
    /// current state, so the calls can be counted without any set-up.
    /// </summary>
    private sealed class CountingBattle : BattleFSM
    {
        public int Executions;

        public override void OnExecute(float deltaTime)
        {
            Executions++;
            base.OnExecute(deltaTime);
        }
    }
}
