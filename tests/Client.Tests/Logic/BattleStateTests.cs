using System.Numerics;
using ZanClient.Component.FSM;
using ZanClient.Data;
using ZanClient.Logic.FSM;
using ZanClient.Logic.FSM.TurnBaseState;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Logic;

[Collection(LogicWorldCollection.Name)]
public class BattleStateTests
{
    /// <summary>
    /// Fifty updates of 0.1 s make 5 s, long enough for several regenerations if the battle were
    /// running. `updateTime` staying at zero shows that stopped time is not saved up for a later
    /// start.
    /// </summary>
    [Fact]
    public void StoppedBattle_NeitherExecutesNorRegenerates()
    {
        using var world = new LogicWorld();
        var unit = world.AddUnit(1, NpcType.Hero, hp: 10, mp: 10);
        unit.hpInc = 5;
        unit.mpInc = 5;
        var battle = new JournalBattle();

        for (int i = 0; i < 50; i++)
        {
            battle.OnUpdate(0.1f);
        }

        Assert.Equal((10L, 10L), (unit.hp, unit.mp));
        Assert.Equal(0, battle.Executions);
        Assert.Equal(0f, battle.updateTime);
    }

    /// <summary>
    /// Frames gather 0.4, 0.8 and 1.2 s, so the third regenerates and the timer restarts from zero;
    /// the sixth is the next. If the extra 0.2 s were kept, the fifth would already reach 1.0. The
    /// state still executes in each of the six frames, independent of the regeneration timer.
    /// </summary>
    [Fact]
    public void Regeneration_HappensOncePerSecond_DroppingTheExcess()
    {
        using var world = new LogicWorld();
        var unit = world.AddUnit(1, NpcType.Hero, hp: 0);
        unit.hpInc = 1;
        var battle = new JournalBattle();
        BattleSetup.SetRunning(true);
        var hpAfterFrame = new List<long>();

        for (int frame = 1; frame <= 6; frame++)
        {
            battle.OnUpdate(0.4f);
            hpAfterFrame.Add(unit.hp);
        }

        Assert.Equal([0, 0, 1, 1, 1, 2], hpAfterFrame);
        Assert.Equal(6, battle.Executions);
    }

    /// <summary>
    /// The cap also pulls down a value that starts above it, so 120 of 100 becomes 100. The last
    /// case would overflow `long` if the increment were added before comparing with the maximum.
    /// Health and energy follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(95, 100, 10, 100)]
    [InlineData(120, 100, 10, 100)]
    [InlineData(50, 100, 10, 60)]
    [InlineData(0, 0, 10, 0)]
    [InlineData(long.MaxValue - 1, long.MaxValue, 10, long.MaxValue)]
    public void Regeneration_AddsTheIncrementUpToTheMaximum(long value, long max, uint increment, long expected)
    {
        using var world = new LogicWorld();
        var unit = world.AddUnit(1, NpcType.Enemy);
        (unit.hp, unit.hpMax, unit.hpInc) = (value, max, increment);
        (unit.mp, unit.mpMax, unit.mpInc) = (value, max, increment);

        // Called directly, regeneration ignores the battle switch, which is still off here.
        BattleFSM.RegenerateUnits();

        Assert.Equal(expected, unit.hp);
        Assert.Equal(expected, unit.mp);
    }

    /// <summary>
    /// Damage stops at zero: 80 leaves 30, while 30 leaves 0 rather than -20. A hero as target
    /// keeps its 30.
    /// </summary>
    [Theory]
    [InlineData(NpcType.Enemy, 30, 0)]
    [InlineData(NpcType.Enemy, 80, 30)]
    [InlineData(NpcType.Hero, 30, 30)]
    public void Attack_HitsEnemiesForFiftyAndHeroesForNothing(NpcType targetType, long hp, long expected)
    {
        using var world = new LogicWorld();
        var attacker = world.AddUnit(1, NpcType.Hero);
        var target = world.AddUnit(2, targetType, hp: hp);
        // Variables are looked up by name and type, so the id is stored as a `long`, like the unit
        // ids; an `int` would not be found by a `long` lookup.
        attacker.fsm!.SetVar("targetId", 2L);

        attacker.fsm.ChangeState<TAttackState>();

        Assert.Equal(expected, target.hp);
    }

    /// <summary>
    /// Energy equal to the cost is enough, so 20 pays 20 and leaves 0, while 15 stays untouched. A
    /// cost of zero or less changes nothing; subtracting -5 would otherwise raise 10 to 15.
    /// </summary>
    [Theory]
    [InlineData(20, 15, 15)]
    [InlineData(20, 20, 0)]
    [InlineData(20, 35, 15)]
    [InlineData(0, 50, 50)]
    [InlineData(-5, 10, 10)]
    public void Attack_PaysTheSkillCostOnlyWhenThereIsEnoughEnergy(long skillConsume, long mp, long expected)
    {
        using var world = new LogicWorld();
        var attacker = world.AddUnit(1, NpcType.Hero, mp: mp, skillConsume: skillConsume);
        world.AddUnit(2, NpcType.Enemy);
        attacker.fsm!.SetVar("targetId", 2L);

        attacker.fsm.ChangeState<TAttackState>();

        Assert.Equal(expected, attacker.mp);
    }

    /// <summary>
    /// Both units print as their type name in the log line. The token variables are set after the
    /// units' machines were initialised, so the attack must fetch them when it is entered.
    /// </summary>
    [Fact]
    public void Attack_LogsBothRecords_AndReadsTheTurnToken()
    {
        using var world = new LogicWorld();
        var attacker = world.AddUnit(1, NpcType.Hero);
        world.AddUnit(2, NpcType.Enemy);
        attacker.fsm!.SetVar("targetId", 2L);
        BaseFSM.SetGlobalVar("tokenNpcId", 1L);
        BaseFSM.SetGlobalVar("isTakeNewToken", true);
        using var log = Log.Capture();

        attacker.fsm.ChangeState<TAttackState>();

        Assert.Contains(log.OfLevel(LogLevel.Info), line => line.Text == "attackid:>ZanClient.Data.NPCData targetid:>ZanClient.Data.NPCData");
        var attack = (TAttackState)attacker.fsm.CurrentState!;
        Assert.Same(attacker, attack.myNpcData);
        Assert.Equal(1L, attack.tokenNpcId!.value);
        Assert.True(attack.isTakeNewToken!.value);
    }

    /// <summary>
    /// `targetId` is never set, so the lookup gives null. That is a quiet no-op: neither energy nor
    /// health changes and the attack line is missing from the log.
    /// </summary>
    [Fact]
    public void Attack_WithoutTarget_ChangesAndLogsNothing()
    {
        using var world = new LogicWorld();
        var attacker = world.AddUnit(1, NpcType.Hero, mp: 40, skillConsume: 10);
        var other = world.AddUnit(2, NpcType.Enemy, hp: 70);
        using var log = Log.Capture();

        attacker.fsm!.ChangeState<TAttackState>();

        Assert.Equal((40L, 70L), (attacker.mp, other.hp));
        Assert.DoesNotContain(log.Lines, line => line.Text.StartsWith("attackid:>"));
    }

    /// <summary>
    /// Unlike a missing target, an id with no unit behind it is reported. The energy is still 40,
    /// so the target is looked up before the skill is paid for.
    /// </summary>
    [Fact]
    public void Attack_OnAUnitNotInTheBattle_IsSkippedWithAWarning()
    {
        using var world = new LogicWorld();
        var attacker = world.AddUnit(1, NpcType.Hero, mp: 40, skillConsume: 10);
        attacker.fsm!.SetVar("targetId", 99L);
        using var log = Log.Capture();

        attacker.fsm.ChangeState<TAttackState>();

        Assert.Equal(40L, attacker.mp);
        Assert.Contains(log.OfLevel(LogLevel.Warning), line => line.Text.Contains("unit 99"));
    }

    /// <summary>
    /// Heroes stand in left slots and enemies in right ones. Both slots on the unit's side and the
    /// one opposite share its position, so the result shows that the side is chosen by unit type
    /// and that just the first match is freed.
    /// </summary>
    [Theory]
    [InlineData(NpcType.Hero, EmbattleType.Left)]
    [InlineData(NpcType.Enemy, EmbattleType.Right)]
    public void Death_RemovesTheUnitEmptiesItsMachineAndFreesItsSlot(NpcType type, EmbattleType slotType)
    {
        using var world = new LogicWorld();
        var p = new Vector3(-3f, 1f, 0f);
        var unit = world.AddUnit(7, type, position: p);
        var slots = new List<EmbattlePos> { new() { pos = p, isUsing = true }, new() { pos = p, isUsing = true } };
        var otherSide = new EmbattlePos { pos = p, isUsing = true };
        world.Slots.embattles[slotType] = slots;
        world.Slots.embattles[slotType == EmbattleType.Left ? EmbattleType.Right : EmbattleType.Left] = [otherSide];
        // Death clears `unit.fsm`, so the machine is kept here to be inspected afterwards.
        NpcFSM machine = unit.fsm!;
        using var log = Log.Capture();

        machine.ChangeState<TDeathState>();

        Assert.Null(world.Units.GetNpcData(7));
        Assert.Null(unit.fsm);
        Assert.Empty(machine.States);
        Assert.Null(machine.CurrentState);
        Assert.Equal([false, true], slots.Select(s => s.isUsing));
        Assert.True(otherSide.isUsing);
        var line = Assert.Single(log.Lines, l => l.Text == "7 enter Death...");
        Assert.Equal(Color.red, line.Color);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DeathState."));
    }

    /// <summary>
    /// Units run in id order. Unit 4 dies before its turn and must not be stepped, unit 2 logs once
    /// and then dies, and unit 3 must still get its turn: 1, 2, 3. The second pass adds 1 and 3.
    /// </summary>
    [Fact]
    public void DeathInsideTheUnitPass_DoesNotDisturbThePass()
    {
        using var world = new LogicWorld();
        var first = world.AddUnit(1, NpcType.Hero);
        var dying = world.AddUnit(2, NpcType.Enemy);
        var last = world.AddUnit(3, NpcType.Enemy);
        var killedByFirst = world.AddUnit(4, NpcType.Enemy);
        var journal = new List<long>();
        foreach (var unit in new[] { first, dying, last, killedByFirst })
        {
            unit.fsm = PassMachine.For(unit.npcid, journal);
        }
        // Unit 1 kills unit 4 before 4's turn in the pass; unit 2 dies in its own turn.
        ((PassMachine)first.fsm!).Victim = killedByFirst;
        ((PassMachine)dying.fsm!).DiesOnExecute = true;

        world.Units.OnUpdate(0.016f);

        Assert.Equal([1L, 2L, 3L], journal);
        Assert.Equal([1L, 3L], world.Units.NpcDatas.Keys);
        Assert.Null(dying.fsm);
        Assert.Null(killedByFirst.fsm);

        world.Units.OnUpdate(0.016f);
        Assert.Equal([1L, 2L, 3L, 1L, 3L], journal);
    }

    /// <summary>
    /// The pass covers the units present when it began, so a unit that joins from inside a step
    /// waits one pass. The recruit action fires once, which keeps the second pass free of another
    /// add.
    /// </summary>
    [Fact]
    public void UnitAddedDuringThePass_IsSteppedFromTheNextPass()
    {
        using var world = new LogicWorld();
        var journal = new List<long>();
        var first = world.AddUnit(1, NpcType.Hero);
        first.fsm = PassMachine.For(1, journal);
        var newcomer = new NPCData { npcid = 9, fsm = PassMachine.For(9, journal) };
        ((PassMachine)first.fsm).Recruit = () => world.Units.NpcDatas.TryAdd(9, newcomer);

        world.Units.OnUpdate(0.016f);
        Assert.Equal([1L], journal);

        world.Units.OnUpdate(0.016f);
        Assert.Equal([1L, 1L, 9L], journal);
    }

    /// <summary>
    /// The turn states need the unit machine, and a plain `BaseFSM` is refused while it
    /// initialises, before any state could run with a wrong owner.
    /// </summary>
    [Fact]
    public void TurnStates_InAnotherKindOfMachine_AreAConfigurationError()
    {
        var machine = new BaseFSM();
        machine.AddState<TAttackState>();
        machine.SetInitialState<TAttackState>();

        var error = Assert.Throws<InvalidOperationException>(machine.Initialize);

        Assert.Contains("NpcFSM", error.Message);
    }

    /// <summary>A unit machine whose only state journals its unit and can kill, die or recruit.</summary>
    private sealed class PassMachine : NpcFSM
    {
        /// <summary>
        /// Replaced by the list given to `For`, so that several machines write to one journal and
        /// their order can be compared.
        /// </summary>
        public List<long> Journal = new();
        public NPCData? Victim;
        public bool DiesOnExecute;
        public Action? Recruit;

        /// <summary>
        /// The unit id is set before `Initialize`, so it is there for both states; the death state
        /// is added because a change to a state that was never added throws.
        /// </summary>
        public static PassMachine For(long npcid, List<long> journal)
        {
            var machine = new PassMachine { Journal = journal };
            machine.SetVar("mynpcId", npcid);
            machine.AddState<PassState>();
            machine.AddState<TDeathState>();
            machine.SetInitialState<PassState>();
            machine.Initialize();
            return machine;
        }
    }

    /// <summary>
    /// The order of the steps counts. The id is logged before anything can die, and the unit's own
    /// death comes last because it empties the machine. `Victim` and `Recruit` are cleared after
    /// use, so each acts in one pass only.
    /// </summary>
    private sealed class PassState : FsmState
    {
        public override void Execute()
        {
            base.Execute();
            var machine = (PassMachine)Machine!;
            machine.Journal.Add(machine.GetVar<long>("mynpcId")!.value);
            // Both null checks are needed: most units have no victim, and a unit that is already
            // dead has no machine.
            machine.Victim?.fsm?.ChangeState<TDeathState>();
            machine.Victim = null;
            machine.Recruit?.Invoke();
            machine.Recruit = null;
            if (machine.DiesOnExecute)
            {
                machine.ChangeState<TDeathState>();
            }
        }
    }

    private sealed class JournalBattle : BattleFSM
    {
        public int Executions;

        /// <summary>
        /// The machine is started here, so a test can call `OnUpdate` at once; whether it steps
        /// then depends only on the battle switch.
        /// </summary>
        public JournalBattle()
        {
            AddState<CountingState>();
            SetInitialState<CountingState>();
            Initialize();
        }

        /// <summary>
        /// Counting inside the state rather than in `OnUpdate` proves that an update really reached
        /// the current state.
        /// </summary>
        private sealed class CountingState : FsmState
        {
            public override void Execute()
            {
                base.Execute();
                ((JournalBattle)Machine!).Executions++;
            }
        }
    }
}
