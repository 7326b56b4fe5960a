/*
 * Carries out battle events by driving unit views and, for requests that expect one, raising an
 * answer event with the request's event id. Handlers that take a GameEventData first check its
 * type through Payload, and those that act on existing units find the view through Role. The view
 * then gets a callback that calls Answer when its work is done. Scene, dungeon, camera and dialog
 * requests are forwarded to Lua instead. An event rejected on the way is logged and gets no
 * answer.
 */
using System.Globalization;
using System.Numerics;
using ZanClient.Data;
using ZanClient.Define;
using ZanClient.Utility;
using ZanClient.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;

namespace ZanClient.Manager;

public partial class BattleViewManager
{
    /// <summary>
    /// Creates a unit's view from the pool, registers it and answers once the view has initialized.
    /// The three early exits before creation leave the manager's register unchanged.
    /// </summary>
    private void OnNpcSpawn(GameEventData ev)
    {
        if (Payload<NpcSpawnEvent>(EventNames.EvNpcSpawn, ev) is not { } spawn)
        {
            return;
        }
        if (spawn.npcData == null)
        {
            Log.Warning("NpcSpawn eventid:" + ev.eventId + " ignored: the payload has no unit data");
            return;
        }
        NPCManager? npcs = npcMgr;
        if (npcs == null)
        {
            Log.Error("NpcSpawn eventid:" + ev.eventId + " ignored: no NPCManager is registered");
            return;
        }
        NPCData data = spawn.npcData;
        RoleView? view = npcs.CreateNpc<RoleView>(data, battleScene?.transform);
        if (view == null)
        {
            Unanswered(EventNames.EvNpcSpawn, ev.eventId, "no carrier could be taken from the pool " + PoolNames.NPC);
            return;
        }
        // Registered before Initialize, so later events for this npcid find the view through Role
        // even if initialization is still running.
        npcs.AddNpc(data.npcid, view);
        long eventId = ev.eventId;
        bool showHud = spawn.isShowHUD;
        // Set before Initialize starts, so the view can already report why the spawn will get no
        // answer.
        view.unanswered = reason => Unanswered(EventNames.EvNpcSpawn, eventId, reason);
        view.Initialize(data, data.position, () =>
        {
            // The unit object is spawned before the answer goes out, so listeners to the answer
            // run after that call.
            view.SpawnNpcObject(showHud, "Default");
            Answer(EventNames.EvNpcSpawnOK, eventId);
        });
    }

    private void OnNpcShow(GameEventData ev)
    {
        // The short circuit skips the Role lookup when the payload is rejected, so a bad event
        // logs one warning.
        if (Payload<NpcShowEvent>(EventNames.EvNpcShow, ev) is not { } show || Role(EventNames.EvNpcShow, ev.eventId, show.npcid) is not { } view)
        {
            return;
        }
        long eventId = ev.eventId;
        view.ShowNpc(show.showTime, () => Answer(EventNames.EvNpcShowOK, eventId));
    }

    private void OnNpcMove(GameEventData ev)
    {
        if (Payload<NpcMoveEvent>(EventNames.EvNpcMove, ev) is not { } move || Role(EventNames.EvNpcMove, ev.eventId, move.npcid) is not { } view)
        {
            return;
        }
        long eventId = ev.eventId;
        // The answer waits for the view to call back; the value it passes is not used. The log
        // line below is written without waiting for that.
        view.MoveTo(move.npcid, move.movePos, move.moveTime, _ => Answer(EventNames.EvNpcMoveOK, eventId));
        Vector3 p = move.movePos;
        // The invariant culture keeps a decimal point in coordinates, so 1.5 is not logged as 1,5
        // on some systems.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnNpcMove npcid:{0} nextPos:({1}, {2}, {3})", move.npcid, p.X, p.Y, p.Z));
    }

    private void OnNpcFaceDir(long npcid, FaceDir dir)
    {
        // This event carries no event id, hence the null, and no answer is raised for it.
        Role(EventNames.EvNpcFaceDir, null, npcid)?.SetFaceDir(dir);
    }

    private void OnNpcSkillAttack(GameEventData ev)
    {
        // Both units must resolve to role views. The attacker is looked up first, so if both are
        // unknown only the attacker is reported.
        if (Payload<NpcSkillAttackEvent>(EventNames.EvNpcSkillAttack, ev) is not { } attack
            || Role(EventNames.EvNpcSkillAttack, ev.eventId, attack.attackerid) is not { } attacker
            || Role(EventNames.EvNpcSkillAttack, ev.eventId, attack.defenderid) is not { } defender)
        {
            return;
        }
        Log.Colored(string.Format(CultureInfo.InvariantCulture, "OnAttackNpc:>>eventid:{0} attacker:{1} defender:{2} currhp:{3} maxhp:{4}",
            ev.eventId, attack.attackerid, attack.defenderid, attack.currHp, attack.maxHp), Color.white);
        long eventId = ev.eventId;
        // Replaces the reporter set at spawn, so a failure is logged against this attack's id.
        attacker.unanswered = reason => Unanswered(EventNames.EvNpcSkillAttack, eventId, reason);
        attacker.NpcSkillAttack(defender, attack, () => Answer(EventNames.EvNpcSkillAttackOK, eventId));
    }

    private void OnNpcDeath(long npcid)
    {
        // Unlike Role, this lookup gives no warning for an unknown unit; the line at the end is
        // logged in either case.
        if (npcMgr?.GetNpc(npcid) is RoleView view)
        {
            NPCManager npcs = npcMgr!;
            // The unit stays registered until the view invokes this callback, so it can still be
            // looked up in the meantime.
            view.OnNpcDeath(() => npcs.RemoveNpc<RoleView>(npcid));
        }
        Log.Warning("OnNpcDeath:>>" + npcid);
    }

    private void OnChooseNpc(long npcid)
    {
        if (npcMgr != null)
        {
            npcMgr.Current = npcid;
        }
    }

    private void OnMoveCamera(Vector2 pos, float time) => Util.CallLuaMethod("MoveCamera", pos, time);

    /// <summary>
    /// The done callback is handed to Lua; nothing here invokes it.
    /// </summary>
    private void OnEnterScene(uint mapId, Action? done) => Util.CallLuaMethod("EnterScene", mapId, done);

    private void OnEnterDungeon(GameEventData ev)
    {
        if (Payload<EnterDungeonEvent>(EventNames.EvEnterDungeon, ev) is not { } dungeon)
        {
            return;
        }
        long eventId = ev.eventId;
        // The answer depends on the Lua side invoking this action, which it receives as the last
        // argument.
        Action entered = () => Answer(EventNames.EvEnterDungeonOK, eventId);
        Util.CallLuaMethod("EnterDungeon", dungeon.chapterid, dungeon.dungeonid, entered);
    }

    private void OnBattleStart(GameEventData ev)
    {
        if (Payload<BattleStartEvent>(EventNames.EvBattleStart, ev) is { } start)
        {
            Log.Colored("BattleStart----->>>" + start.type, Color.magenta);
        }
    }

    private void OnBattleEnd(GameEventData ev)
    {
        if (Payload<BattleEndEvent>(EventNames.EvBattleEnd, ev) is not { } end)
        {
            return;
        }
        // For a turn-based battle the end is logged when Lua invokes the callback after leaving
        // the dungeon; other types log at once and make no Lua call.
        if (end.type == BattleType.TurnBase)
        {
            Action ended = () => Log.Colored("BattleEnd---->>>" + BattleType.TurnBase, Color.red);
            Util.CallLuaMethod("LeaveDungeon", ended);
        }
        else
        {
            Log.Colored("BattleEnd---->>>" + end.type, Color.red);
        }
    }

    private void OnShowDialog(uint storyId, uint pageId, uint dialogId) => Util.CallLuaMethod("AddMsgItem", storyId, pageId, dialogId);

    /// <summary>The event's payload when it is a <typeparamref name="T"/>; otherwise the event is ignored with one warning.</summary>
    private static T? Payload<T>(string eventName, GameEventData? ev) where T : GameEventBase
    {
        // The pattern fails alike for a null event, a null payload and a payload of another type;
        // the warning below tells them apart from the type name or "missing".
        if (ev?.evParam is T payload)
        {
            return payload;
        }
        Log.Warning(eventName + " eventid:" + (ev?.eventId.ToString(CultureInfo.InvariantCulture) ?? "(none)") + " ignored: its payload is "
            + (ev == null ? "missing" : ev.evParam?.GetType().Name ?? "missing") + ", not " + typeof(T).Name);
        return null;
    }

    /// <summary>The unit's role view; otherwise the event is ignored with one warning.</summary>
    private RoleView? Role(string eventName, long? eventId, long npcid)
    {
        INPCView? view = npcMgr?.GetNpc(npcid);
        if (view is RoleView role)
        {
            return role;
        }
        // With id 7 the warning starts with the event name and "eventid:7"; with a null id it has
        // the name alone.
        string which = eventId is { } id ? eventName + " eventid:" + id : eventName;
        Log.Warning(which + " ignored: unit " + npcid + (view == null ? " is not registered" : " is not a role view"));
        return null;
    }

    /// <summary>
    /// The request's id travels with the answer, so a listener can match the two.
    /// </summary>
    private static void Answer(string answerName, long eventId) => EventBus.Global.Raise(answerName, eventId);

    /// <summary>
    /// Only logs: no event is raised, so the requester is not told.
    /// </summary>
    private static void Unanswered(string eventName, long eventId, string reason) =>
        Log.Error(eventName + " eventid:" + eventId + " will never be answered: " + reason);
}
