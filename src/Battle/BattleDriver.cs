using System.Globalization;
using ZanClient.Manager;
using ZanClient.View;
using Zanvoria.Battle.Rules;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;
using Zanvoria.Lua;
using Zanvoria.Messages;

namespace ZanBattle;

/// <summary>
/// The scripts' way into the battle: start a battle from the game server's reply, hand over the player's
/// choices, switch auto and speed, leave; and the figures the battle panels show.
/// </summary>
public static partial class BattleDriver
{
    private static BattleContent? content;
    private static string? contentProblem;
    private static PendingBattle? pending;
    private static TurnBattleFSM? machine;
    private static BattleFlow? flow;
    private static string lastError = "";
    private static bool auto;
    private static bool paused;
    private static float speed = 1f;

    /// <summary>The dungeon the game was asked to fight on auto and quit (0 when not asked).</summary>
    public static uint AutoBattleDungeonId { get; internal set; }

    /// <summary>How the auto-battle ended, or null while it has not (and in a normal game).</summary>
    public static AutoBattleOutcome? AutoBattleResult { get; internal set; }

    /// <summary>The content the battles are played from; set by the set-up, or the reason it could not be loaded.</summary>
    internal static void UseContent(BattleContent? loaded, string? problem)
    {
        content = loaded;
        contentProblem = problem;
    }

    internal static BattleContent? Content => content;

    internal static BattleFlow? Flow => flow;

    /// <summary>
    /// Takes the game server's "BattleStartReply": true when the battle it names can be fought; then
    /// "BeginPlay" for its dungeon starts it. False, with the reason logged and in <see cref="LastError"/>, otherwise.
    /// </summary>
    public static bool Start(byte[]? replyBytes)
    {
        Leave();
        if (content == null)
        {
            return Refuse("the battle tables could not be loaded" + (contentProblem == null ? "" : ": " + contentProblem));
        }
        BattleStartReply reply;
        try
        {
            reply = BattleStartReply.Parser.ParseFrom(replyBytes ?? []);
        }
        catch (Google.Protobuf.InvalidProtocolBufferException e)
        {
            return Refuse("the server's battle reply cannot be read: " + e.Message);
        }
        if (reply.Code != ReplyCodes.Ok)
        {
            return Refuse($"the server refused the battle (code {reply.Code}): {reply.Text}");
        }
        if (content.WhyNotPlayable(reply.Dungeon) is { } why)
        {
            return Refuse(why);
        }
        var battle = new PendingBattle(reply.Dungeon, reply.Seed, HeroEntry.FromMessages(reply.Heroes));
        try
        {
            _ = new TurnBattle(content.Catalog, battle.DungeonId, battle.Seed, battle.Heroes);
        }
        catch (BattleSetupException e)
        {
            return Refuse(e.Message);
        }
        pending = battle;
        lastError = "";
        Log.Info($"Battle: dungeon {battle.DungeonId} is ready; it starts on \"BeginPlay\"");
        return true;
    }

    /// <summary>
    /// The loading step of the battle started: loads the art and sounds of its heroes and enemies, then calls
    /// <paramref name="done"/> (with false when no battle waits for "BeginPlay"), so the battle's first frames
    /// do not load them.
    /// </summary>
    public static void PreloadUnits(LuaFunction done)
    {
        if (pending == null || content?.Catalog.Dungeons.GetValueOrDefault(pending.DungeonId) is not { } dungeon)
        {
            Log.Warning("Battle: nothing to preload, no battle waits for \"BeginPlay\"");
            Answer(done, false);
            return;
        }
        RoleView.PreloadRoles(pending.Heroes.Select(h => h.RoleId).Concat(dungeon.Enemies), () => Answer(done, true));
    }

    private static void Answer(LuaFunction done, bool preloaded)
    {
        try
        {
            done.Call(preloaded);
        }
        catch (LuaException e)
        {
            Log.Exception(e, "Battle: the script called after the preload failed");
        }
        finally
        {
            done.Dispose();
        }
    }

    /// <summary>The reason the last start or choice was refused ("" when none was).</summary>
    public static string LastError() => lastError;

    /// <summary>"BeginPlay" from the scripts once the battle scene is in place.</summary>
    internal static void OnBeginPlay(uint mapId)
    {
        if (pending == null || content == null)
        {
            Log.Error($"Battle: \"BeginPlay\" for map {mapId}, but no battle was started (BattleDriver.Start)");
            return;
        }
        if (pending.DungeonId != mapId)
        {
            Log.Error($"Battle: \"BeginPlay\" for map {mapId}, but the battle started is in dungeon {pending.DungeonId}");
            return;
        }
        var battle = new TurnBattle(content.Catalog, pending.DungeonId, pending.Seed, pending.Heroes);
        pending = null;
        machine = new TurnBattleFSM();
        machine.Initialize();
        flow = new BattleFlow(battle, content, machine, auto);
        machine.Flow = flow;
        BattleLogic.Machine = machine;
        TurnBattleFSM.SetRunning(true);
    }

    /// <summary>The player's choice on a hero's turn: the skill or the plain attack, against one enemy.</summary>
    public static bool Choose(bool useSkill, long targetNpcid)
    {
        if (flow == null)
        {
            lastError = "no battle is being fought";
            Log.Warning("Battle: a choice came while " + lastError);
            return false;
        }
        return flow.Choose(useSkill, targetNpcid);
    }

    public static void SetAuto(bool on)
    {
        auto = on;
        if (flow != null)
        {
            flow.Auto = on;
        }
    }

    public static bool IsAuto() => auto;

    /// <summary>Battle speed: 1 or 2 (any other factor is refused and logged).</summary>
    public static bool SetSpeed(float factor)
    {
        if (factor is not (1f or 2f))
        {
            Log.Warning($"Battle: speed {factor.ToString(CultureInfo.InvariantCulture)} is not offered (1 or 2)");
            return false;
        }
        speed = factor;
        if (!paused)
        {
            Time.timeScale = factor;
        }
        return true;
    }

    /// <summary>Stops the battle's clock (the pause menu) or lets it run again at the chosen speed.</summary>
    public static void SetPaused(bool on)
    {
        paused = on;
        Time.timeScale = on ? 0f : speed;
    }

    public static bool IsPaused() => paused;

    /// <summary>Ends whatever battle there is without a result: the units go, and the next battle starts clean.</summary>
    public static void Leave()
    {
        if (flow != null)
        {
            // Every unit view goes now, the survivors' too: the next battle registers views under the same ids.
            NPCManager? units = ManagementCenter.GetManager<NPCManager>();
            foreach (BattleUnit unit in flow.Battle.Units)
            {
                units?.RemoveNpc<NPCView>(unit.Id);
            }
            flow.Dispose();
        }
        if (machine != null)
        {
            machine.Flow = null;
            machine.RemoveAllStates();
        }
        if (BattleLogic.Machine == machine)
        {
            BattleLogic.Machine = null;
        }
        TurnBattleFSM.SetRunning(false);
        paused = false;
        speed = 1f;
        Time.timeScale = 1f;
        flow = null;
        machine = null;
        pending = null;
    }

    public static bool IsPlaying() => flow is { Finished: false };

    public static string TurnOrder() => flow?.Battle.TurnOrderText(6) ?? "";

    public static int UnitCount() => flow?.Battle.Units.Count ?? 0;

    public static long UnitIdAt(int index) =>
        flow != null && index >= 0 && index < flow.Battle.Units.Count ? flow.Battle.Units[index].Id : 0;

    public static long CurrentId() => flow?.WaitingFor?.Id ?? flow?.Battle.Current?.Id ?? 0;

    public static bool IsHero(long id) => Unit(id)?.Side == BattleSide.Hero;

    public static bool IsAlive(long id) => Unit(id)?.IsAlive ?? false;

    public static string Name(long id) => Unit(id)?.Role.Name ?? "";

    public static long Hp(long id) => Unit(id)?.Hp ?? 0;

    public static long HpMax(long id) => Unit(id)?.Stats.HpMax ?? 0;

    public static long Mp(long id) => Unit(id)?.Mp ?? 0;

    public static long MpMax(long id) => Unit(id)?.Stats.MpMax ?? 0;

    public static bool CanUseSkill(long id) => Unit(id) is { IsAlive: true, CanUseSkill: true };

    public static int DungeonCount() => content?.Catalog.Dungeons.Count ?? 0;

    /// <summary>The dungeons in play order: chapter by chapter, in table order.</summary>
    public static uint DungeonIdAt(int index) =>
        content != null && index >= 0 && index < content.Progression.DungeonOrder.Count
            ? content.Progression.DungeonOrder[index]
            : 0;

    /// <summary>The name of a role of the battle tables ("" for none), for the heroes of the player's profile.</summary>
    public static string RoleName(uint role) => content?.Catalog.Roles.GetValueOrDefault(role)?.Name ?? "";

    public static string DungeonName(uint id) => content?.Catalog.Dungeons.GetValueOrDefault(id)?.Name ?? "";

    /// <summary>The dungeon of <c>--auto-battle</c>, or 0.</summary>
    public static uint AutoBattleDungeon() => AutoBattleDungeonId;

    /// <summary>
    /// The game server's "BattleReportReply": logs its verdict and, when the game runs an auto-battle, quits.
    /// </summary>
    public static bool OnReportReply(byte[]? replyBytes)
    {
        BattleReportReply reply;
        try
        {
            reply = BattleReportReply.Parser.ParseFrom(replyBytes ?? []);
        }
        catch (Google.Protobuf.InvalidProtocolBufferException e)
        {
            Log.Error("Battle: the server's report reply cannot be read: " + e.Message);
            FinishAuto(AutoBattleOutcome.NoVerdict, "finished with no verdict");
            return false;
        }
        bool claimed = flow?.Report is { } bytes && BattleReport.FromBytes(bytes).Victory;
        if (reply.Code == ReplyCodes.Ok)
        {
            Log.Info($"Battle report accepted: the server's replay ends in {(reply.Victory ? "victory" : "defeat")}" +
                     $"{(reply.Victory == claimed ? ", as the client's" : ", NOT as the client's")}; rewards {reply.Gold} gold, {reply.Exp} exp" +
                     (reply.Repeated ? " (a verdict recorded earlier, nothing credited again)" : ""));
        }
        else
        {
            Log.Error($"Battle report refused (code {reply.Code}): {reply.Text}");
        }
        if (reply.Profile != null)
        {
            Log.Info(ProfileLine.Describe(reply.Profile));
        }
        else if (AutoBattleDungeonId != 0)
        {
            Log.Warning("Profile: none (the game server sent no profile with its verdict)");
        }
        FinishAuto(reply.Code != ReplyCodes.Ok ? AutoBattleOutcome.ReportRefused
            : reply.Victory ? AutoBattleOutcome.Victory : AutoBattleOutcome.Defeat, "finished");
        return reply.Code == ReplyCodes.Ok;
    }

    /// <summary>
    /// The scripts end an auto-battle whose login the game server refused: nobody is there to log in again.
    /// Does nothing in a normal game.
    /// </summary>
    public static void EndAutoBattleLoginRefused(string? reason) => FinishAuto(AutoBattleOutcome.LoginRefused, $"login refused ({reason})");

    /// <summary>
    /// The scripts end an auto-battle that cannot reach the server's verdict: <paramref name="what"/> is
    /// "refused" (the dungeon), or anything else for no verdict ("failed", "unconfirmed").
    /// Does nothing in a normal game.
    /// </summary>
    public static void EndAutoBattle(string what)
    {
        FinishAuto(what == "refused" ? AutoBattleOutcome.DungeonRefused : AutoBattleOutcome.NoVerdict, what);
    }

    // The first outcome stands: a late reply after a timeout has already ended the run does not change it.
    private static void FinishAuto(AutoBattleOutcome outcome, string what)
    {
        if (AutoBattleDungeonId == 0 || AutoBattleResult != null)
        {
            return;
        }
        AutoBattleResult = outcome;
        Log.Info($"Auto-battle {what}; quitting (exit code {(int)outcome}, {outcome})");
        Application.Quit();
    }

    private static BattleUnit? Unit(long id) => flow?.Battle.Find(id);

    private static bool Refuse(string reason)
    {
        lastError = reason;
        Log.Error("Battle refused: " + reason);
        return false;
    }
}
