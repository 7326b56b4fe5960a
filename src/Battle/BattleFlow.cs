/*
 * Runs the battle as one lazy iterator: Step advances Run to its next yield, and a yielded 0 only
 * means "not yet, come back on the next step". Turns are decided by the rules in TurnBattle, whose
 * health and energy are copied into the NPCData objects shared with the logic, while the view is
 * told through events and its answers are polled by id. A player's choice enters through Choose
 * between steps and is picked up by Run on the next one. Normal end and failure both go through
 * Finish, and Dispose then takes the units back out of the shared managers.
 */
using System.Numerics;
using ZanClient.Data;
using ZanClient.Define;
using ZanClient.Logic;
using ZanClient.Logic.FSM;
using ZanClient.Logic.FSM.TurnBaseState;
using ZanClient.Utility;
using Zanvoria.Battle.Rules;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;

namespace ZanBattle;

/// <summary>
/// One battle as it plays: sets up the units' data, machines and formation slots, raises the battle events in
/// order and waits for each answer (an answer that does not come within <see cref="AnswerTimeout"/> seconds is
/// logged and the battle goes on), asks the player on a hero's turn unless on auto, and hands the report to the
/// scripts at the end. Stepped once per execution of the battle machine.
/// </summary>
internal sealed class BattleFlow : IDisposable
{
    /// <summary>
    /// Measured on the machine's clock. A group of events shares one such limit, so ten units
    /// spawning wait 8 seconds at most together, not 8 each.
    /// </summary>
    public const float AnswerTimeout = 8f;
    private const float ThinkTime = 0.4f;
    private const float DialogTime = 1.5f;
    private const float DeathTime = 0.6f;
    /// <summary>
    /// Only sent along in the show event; the flow itself waits for the answers, not for this time.
    /// </summary>
    private const float ShowTime = 0.3f;

    private readonly TurnBattle battle;
    private readonly BattleContent content;
    private readonly TurnBattleFSM machine;
    /// <summary>
    /// Created before Run raises anything, so an answer raised synchronously from inside Raise is
    /// already noted when the wait begins.
    /// </summary>
    private readonly EventAnswers answers = new();
    /// <summary>
    /// Holds the same objects as the logic's NpcDatas, so a value written through this dictionary
    /// is seen there too; Dispose uses its keys to remove only this battle's units.
    /// </summary>
    private readonly Dictionary<long, NPCData> datas = new();
    private readonly IEnumerator<int> steps;
    private readonly Predicate<long> takeAnswer;
    private BattleUnit? waitingFor;
    /// <summary>
    /// Set by Choose and cleared by Run when the turn is played; while it is set, a second choice
    /// for the same turn is refused.
    /// </summary>
    private BattleChoice? chosen;

    public BattleFlow(TurnBattle battle, BattleContent content, TurnBattleFSM machine, bool auto)
    {
        this.battle = battle;
        this.content = content;
        this.machine = machine;
        Auto = auto;
        takeAnswer = answers.Take;
        // Calling an iterator method runs none of its body, so no event is raised until the first
        // Step.
        steps = Run();
    }

    public TurnBattle Battle => battle;

    /// <summary>
    /// Read again on each step of a player's wait: switching it on there ends the wait, and the
    /// rules choose for that hero.
    /// </summary>
    public bool Auto { get; set; }

    /// <summary>The battle has ended (or stopped on a failure) and the scripts have its report.</summary>
    public bool Finished { get; private set; }

    /// <summary>The hero waiting for the player's choice, or null.</summary>
    public BattleUnit? WaitingFor => waitingFor;

    /// <summary>The report bytes, once finished.</summary>
    public byte[]? Report { get; private set; }

    public void Step()
    {
        if (Finished)
        {
            return;
        }
        try
        {
            if (!steps.MoveNext())
            {
                Finished = true;
            }
        }
        catch (Exception e)
        {
            // The battle cannot go on; it ends as a defeat so the player gets back to the main screen.
            Log.Exception(e, "Battle: the battle stopped on an error and ends here");
            Finish(victory: false);
        }
    }

    /// <summary>The player's choice for the waiting hero; false (logged) when it cannot be played.</summary>
    public bool Choose(bool useSkill, long targetId)
    {
        if (waitingFor == null || chosen != null)
        {
            Log.Warning("Battle: a choice came while no hero waits for one");
            return false;
        }
        // The actor is the waiting hero itself, so a caller can pick the action and the target but
        // not who acts.
        var choice = new BattleChoice(waitingFor.Id, useSkill, targetId);
        string? problem = battle.Check(choice);
        if (problem != null)
        {
            Log.Warning("Battle: that choice cannot be played: " + problem);
            return false;
        }
        // Only stored here; the turn is played when Run resumes on the next step, and waitingFor
        // stays set until then.
        chosen = choice;
        return true;
    }

    private IEnumerator<int> Run()
    {
        DungeonRule dungeon = battle.Dungeon;
        Log.Info($"Battle: dungeon {dungeon.Id} \"{dungeon.Name}\", seed {battle.Seed}, " +
                 $"{battle.Units.Count(u => u.Side == BattleSide.Hero)} heroes against {dungeon.Enemies.Count} enemies");
        Raise(EventNames.EvBattleStart, new BattleStartEvent { type = BattleType.TurnBase });
        long enter = Raise(EventNames.EvEnterDungeon, new EnterDungeonEvent { chapterid = dungeon.ChapterId, dungeonid = dungeon.Id });
        // The waits are iterators of their own, so what they yield has to be passed on here for
        // Step to return in between.
        foreach (int wait in Await(enter, EventNames.EvEnterDungeonOK))
        {
            yield return wait;
        }

        // Every spawn is raised before the first wait, so the units appear side by side and one
        // slow answer does not hold back the others' events.
        var spawns = new List<long>();
        foreach (BattleUnit unit in battle.Units)
        {
            // The unit's data and machine are registered before the event goes out, so listeners
            // to the spawn find them in place.
            NPCData data = AddUnitData(unit);
            spawns.Add(Raise(EventNames.EvNpcSpawn, new NpcSpawnEvent { isShowHUD = true, npcData = data }));
        }
        foreach (int wait in AwaitAll(spawns, EventNames.EvNpcSpawnOK))
        {
            yield return wait;
        }
        EventBus.Global.Raise(EventNames.EvMoveCamera, Vector2.Zero, 0.5f);
        var shows = new List<long>();
        foreach (BattleUnit unit in battle.Units)
        {
            shows.Add(Raise(EventNames.EvNpcShow, new NpcShowEvent { npcid = unit.Id, showTime = ShowTime }));
            EventBus.Global.Raise(EventNames.EvNpcFaceDir, unit.Id, unit.Side == BattleSide.Hero ? FaceDir.Right : FaceDir.Left);
        }
        foreach (int wait in AwaitAll(shows, EventNames.EvNpcShowOK))
        {
            yield return wait;
        }
        if (OpeningLine() is { } line)
        {
            EventBus.Global.Raise(EventNames.EvShowDialog, line.Story, line.Page, line.Dialog);
            foreach (int wait in Pause(DialogTime))
            {
                yield return wait;
            }
        }
        CallScripts("OnBattleUpdate");

        // BeginTurn gives the next unit to act, or null once the battle is decided, which ends the
        // loop.
        while (battle.BeginTurn() is { } actor)
        {
            // Brings any change BeginTurn made to health or energy into the logic's data before
            // the view and the scripts hear of the turn.
            SyncUnits();
            EventBus.Global.Raise(EventNames.EvChooseNpc, actor.Id);
            CallScripts("OnBattleUpdate");
            if (actor.Side == BattleSide.Hero && !Auto)
            {
                waitingFor = actor;
                // Cleared before the scripts are called, because OnBattleTurn may call Choose at
                // once; clearing it afterwards would lose that choice and leave the hero waiting.
                chosen = null;
                CallScripts("OnBattleTurn", actor.Id, actor.CanUseSkill);
                while (chosen == null && !Auto)
                {
                    yield return 0;
                }
                waitingFor = null;
            }
            else
            {
                foreach (int wait in Pause(ThinkTime))
                {
                    yield return wait;
                }
            }
            // Null for an enemy's turn and for a hero on auto. A choice already accepted is still
            // played if auto was switched on before this step.
            BattleChoice choice = chosen ?? battle.AutoChoice();
            chosen = null;
            // The rules settle the whole turn here, before anything is shown; the events below
            // only present the outcome.
            TurnOutcome outcome = battle.Play(choice);
            LogTurn(outcome);
            AttackInLogic(outcome);
            // The damage is capped to fit the event's int amount: 3000000000 would be sent as
            // 2147483647. The cap touches only what is shown, as the health figures come straight
            // from the outcome.
            long attack = Raise(EventNames.EvNpcSkillAttack, new NpcSkillAttackEvent
            {
                attackerid = choice.ActorId,
                defenderid = choice.TargetId,
                currHp = outcome.TargetHp,
                maxHp = outcome.TargetHpMax,
                amount = (int)Math.Min(int.MaxValue, outcome.Damage),
                // A blow that fires a bullet is struck from the unit's place; any other steps in beside the target.
                bMoveToTarget = !content.FiresBullet(battle.Find(choice.ActorId)!.Role.RoleId, choice.UseSkill),
                bPlaySound = true,
                bUseSkill = choice.UseSkill,
            });
            foreach (int wait in Await(attack, EventNames.EvNpcSkillAttackOK))
            {
                yield return wait;
            }
            // Comes after the wait for the attack's answer, so the target falls once the blow has
            // been shown or its wait has run out.
            if (outcome.TargetDied)
            {
                EventBus.Global.Raise(EventNames.EvNpcDeath, choice.TargetId);
                DeathInLogic(choice.TargetId);
                foreach (int wait in Pause(DeathTime))
                {
                    yield return wait;
                }
            }
            CallScripts("OnBattleUpdate");
        }

        Log.Info($"Battle over: {(battle.Victory ? "victory" : "defeat")} in dungeon {dungeon.Id} after {battle.Turn} turns and {battle.Round} rounds");
        if (battle.Victory)
        {
            var moves = new List<long>();
            foreach (BattleUnit hero in battle.Units.Where(u => u.Side == BattleSide.Hero && u.IsAlive))
            {
                // A step of 1.5 to the right of the hero's formation slot, towards the enemies:
                // from x = -4 to x = -2.5. The stored position is left as it is.
                Vector3 ahead = datas[hero.Id].position + new Vector3(1.5f, 0f, 0f);
                moves.Add(Raise(EventNames.EvNpcMove, new NpcMoveEvent { npcid = hero.Id, movePos = ahead, moveTime = 0.6f }));
            }
            foreach (int wait in AwaitAll(moves, EventNames.EvNpcMoveOK))
            {
                yield return wait;
            }
        }
        Finish(battle.Victory);
    }

    /// <summary>
    /// Reached from the end of Run or from Step's catch. Finished is set first so that later steps
    /// return at once, and the report is stored before OnBattleOver, so scripts can also read it
    /// from the flow.
    /// </summary>
    private void Finish(bool victory)
    {
        Finished = true;
        waitingFor = null;
        // A battle the rules have decided keeps their result. One cut short by an error has none,
        // so its report takes the given value, with the choices made so far.
        Report = (battle.IsOver ? battle.MakeReport() : battle.MakeReport() with { Victory = victory }).ToBytes();
        Raise(EventNames.EvBattleEnd, new BattleEndEvent { type = BattleType.TurnBase });
        TurnBattleFSM.SetRunning(false);
        CallScripts("OnBattleOver", victory, Report);
    }

    private NPCData AddUnitData(BattleUnit unit)
    {
        EmbattleType side = unit.Side == BattleSide.Hero ? EmbattleType.Left : EmbattleType.Right;
        // A missing slot throws inside Run, so Step catches it and the battle ends as a defeat.
        Vector3 position = content.SlotPosition(side, unit.Slot)
                           ?? throw new InvalidOperationException($"the formation table has no slot {unit.Slot} for the {side} side");
        var fsm = new NpcFSM();
        fsm.SetVar("mynpcId", unit.Id);
        fsm.AddState<TIdleState>();
        fsm.AddState<TAttackState>();
        fsm.AddState<TDeathState>();
        fsm.SetInitialState<TIdleState>();
        fsm.Initialize();
        // Health and energy follow the rules turn by turn, so the once-a-second regeneration adds nothing.
        var data = new NPCData
        {
            npcid = unit.Id,
            roleid = unit.Role.RoleId,
            npcType = unit.Side == BattleSide.Hero ? NpcType.Hero : NpcType.Enemy,
            position = position,
            hp = unit.Hp,
            hpMax = unit.Stats.HpMax,
            mp = unit.Mp,
            mpMax = unit.Stats.MpMax,
            skillConsume = unit.Role.Skill.Cost,
            fsm = fsm,
        };
        datas[unit.Id] = data;
        LogicBehaviour.npcDataMgr!.NpcDatas[unit.Id] = data;
        var slots = LogicBehaviour.embattlePosMgr!.embattles;
        // The first unit of a side creates that side's list; later ones add to it.
        if (!slots.TryGetValue(side, out var list))
        {
            slots[side] = list = new List<EmbattlePos>();
        }
        list.Add(new EmbattlePos { pos = position, isUsing = true });
        return data;
    }

    /// <summary>The unit's machine plays the attack; its figures are then those of the rules.</summary>
    private void AttackInLogic(TurnOutcome outcome)
    {
        if (datas.TryGetValue(outcome.Choice.ActorId, out NPCData? attacker) && attacker.fsm != null)
        {
            // The target must be set before the change of state, so that the attack state can find
            // it on entry. The change back to idle leaves the machine ready for the unit's next
            // turn.
            attacker.fsm.SetVar("targetId", outcome.Choice.TargetId);
            attacker.fsm.ChangeState<TAttackState>();
            attacker.fsm.ChangeState<TIdleState>();
        }
        // Has to come last: it overwrites whatever health or energy the attack state wrote with
        // the figures of the rules.
        SyncUnits();
    }

    private void DeathInLogic(long id)
    {
        if (datas.TryGetValue(id, out NPCData? data) && data.fsm != null)
        {
            // There is no change back to idle here; the unit stays in this state until Dispose
            // clears its machine.
            data.fsm.ChangeState<TDeathState>();
        }
    }

    private void SyncUnits()
    {
        foreach (BattleUnit unit in battle.Units)
        {
            if (datas.TryGetValue(unit.Id, out NPCData? data))
            {
                data.hp = unit.Hp;
                data.mp = unit.Mp;
            }
        }
    }

    private (uint Story, uint Page, uint Dialog)? OpeningLine()
    {
        // A dungeon without a row and one with story 0 both end up as 0, meaning no opening line.
        int story = content.Tables.dungeonTable.GetItemByKey((int)battle.Dungeon.Id)?.storyid ?? 0;
        if (story <= 0)
        {
            return null;
        }
        // The lowest page wins, then the lowest id: of (page 2, id 5), (page 1, id 9) and (page 1,
        // id 7) it takes the last.
        DialogTableItem? first = content.Tables.dialogTable.Items
            .Where(d => d.storyid == story)
            .OrderBy(d => d.pageid).ThenBy(d => d.id)
            .FirstOrDefault();
        return first == null ? null : ((uint)story, (uint)first.pageid, (uint)first.id);
    }

    /// <summary>The last turn played, for the screens' account of it (damage dealt, beside the health it cost).</summary>
    public TurnOutcome? LastOutcome { get; private set; }

    private void LogTurn(TurnOutcome outcome)
    {
        // Stored before the attack is raised and before the next OnBattleUpdate, so both can
        // already read this turn's figures.
        LastOutcome = outcome;
        BattleUnit actor = battle.Find(outcome.Choice.ActorId)!;
        BattleUnit target = battle.Find(outcome.Choice.TargetId)!;
        Log.Info($"Battle turn {outcome.Turn} (round {outcome.Round}): {actor.Role.Name}#{actor.Id} " +
                 $"{(outcome.Choice.UseSkill ? "skill" : "attack")} -> {target.Role.Name}#{target.Id}: " +
                 $"{outcome.Damage} damage, hp {outcome.TargetHp}/{outcome.TargetHpMax}{(outcome.TargetDied ? ", defeated" : "")}");
    }

    /// <summary>Raises a battle event with a payload under a new event id; returns the id.</summary>
    private static long Raise(string eventName, GameEventBase payload)
    {
        long id = EventAnswers.NextId();
        EventBus.Global.Raise(eventName, new GameEventData { eventId = id, evParam = payload });
        return id;
    }

    /// <summary>
    /// The deadline is set when the caller's loop starts, right after the event is raised. The
    /// answer is looked for before the clock, so one that arrives just at the deadline still
    /// counts, and one that is already there costs no step.
    /// </summary>
    private IEnumerable<int> Await(long eventId, string answerName)
    {
        float deadline = machine.Clock + AnswerTimeout;
        while (!answers.Take(eventId))
        {
            if (machine.Clock >= deadline)
            {
                Log.Warning($"Battle: no \"{answerName}\" for event {eventId} within {AnswerTimeout} s; the battle goes on");
                yield break;
            }
            yield return 0;
        }
    }

    private IEnumerable<int> AwaitAll(List<long> eventIds, string answerName)
    {
        float deadline = machine.Clock + AnswerTimeout;
        while (true)
        {
            // Take forgets each answer it finds, and RemoveAll drops that id from the caller's
            // list, so what remains is exactly the unanswered events named in the warning. An
            // empty list ends the wait at once.
            eventIds.RemoveAll(takeAnswer);
            if (eventIds.Count == 0)
            {
                yield break;
            }
            if (machine.Clock >= deadline)
            {
                Log.Warning($"Battle: no \"{answerName}\" for events {string.Join(", ", eventIds)} within {AnswerTimeout} s; the battle goes on");
                yield break;
            }
            yield return 0;
        }
    }

    private IEnumerable<int> Pause(float seconds)
    {
        // Ends on the first step at or past this time, so the real pause is rounded up to whole
        // steps.
        float end = machine.Clock + seconds;
        while (machine.Clock < end)
        {
            yield return 0;
        }
    }

    /// <summary>A call into the scripts; a script error is reported and the battle goes on.</summary>
    private static void CallScripts(string function, params object?[] args)
    {
        try
        {
            Util.CallLuaMethod(function, args);
        }
        catch (Exception e)
        {
            Log.Error($"Battle: Main.{function} failed: {e.Message}");
        }
    }

    /// <summary>Takes the battle's units out of the logic: their machines, data and formation slots.</summary>
    public void Dispose()
    {
        // Stops listening first, so answers still on their way no longer reach this battle.
        answers.Dispose();
        var units = LogicBehaviour.npcDataMgr?.NpcDatas;
        foreach (var (id, data) in datas)
        {
            // The states are removed before the machine is let go, and the data loses its
            // reference, so anyone still holding the data finds no machine to drive.
            data.fsm?.RemoveAllStates();
            data.fsm = null;
            units?.Remove(id);
        }
        datas.Clear();
        var slots = LogicBehaviour.embattlePosMgr?.embattles;
        // Drops both sides' whole lists, not just single entries, so a following battle must add
        // its slots only after this one is disposed.
        slots?.Remove(EmbattleType.Left);
        slots?.Remove(EmbattleType.Right);
    }
}
