/*
 * Raises events on the global bus and checks what the view manager makes of them: script calls,
 * answers, log lines or a change in the unit registry. The test scripts note each call in
 * Main.calls, with the function name first and the arguments after it, and leave the callback they
 * were given in Main.go. A test plays the script's part by running Main.go through
 * LuaHelper.CallAction, and only then does the waiting side continue.
 */
using System.Numerics;
using ZanClient.Data;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;

namespace Zanvoria.Client.Tests.View;

/// <summary>The battle view manager's frame step and the events it turns into script calls.</summary>
public sealed class ViewManagerTests : IDisposable
{
    private readonly BattleWorld w = new();

    public void Dispose() => w.Dispose();

    private object?[] Run(string code) => w.Lua.State!.DoString(code);

    [Fact]
    public void EachFrameRaisesLogicUpdateOnceWithTheFrameTime()
    {
        var steps = new List<float>();
        // Kept in a variable because RemoveListener must get the same delegate. The bus is global
        // and outlives this test, so a listener left behind would go on collecting other tests'
        // frames.
        Action<float> listener = dt => steps.Add(dt);
        EventBus.Global.AddListener("LogicUpdate", listener);
        w.Frames(3);
        // With the flag off the next two frames raise nothing: five frames run but only three
        // steps are recorded.
        w.Views.isOnUpdate = false;
        w.Frames(2);
        EventBus.Global.RemoveListener("LogicUpdate", listener);

        Assert.Equal(new[] { 0.02f, 0.02f, 0.02f }, steps.Select(s => MathF.Round(s, 4)));
    }

    [Fact]
    public void ScriptCallsGetTheEventsArgumentsInOrder()
    {
        bool sceneGo = false;
        EventBus.Global.Raise("MoveCamera", new Vector2(3, 4), 0.5f);
        EventBus.Global.Raise("ShowDialog", 1u, 2u, 3u);
        EventBus.Global.Raise<uint, Action>("EnterScene", 12u, () => sceneGo = true);
        // Main.go holds only the latest callback, so the scene's must run before EnterDungeon puts
        // its own there.
        Run("ZanClient.Utility.LuaHelper.CallAction(Main.go)");
        EventBus.Global.Raise("EnterDungeon", BattleWorld.Event(40, new EnterDungeonEvent { chapterid = 5, dungeonid = 6 }));
        // The dungeon event is not answered when raised; the answer with id 40 goes out only once
        // the script calls back.
        Assert.Empty(w.Answers);
        Run("ZanClient.Utility.LuaHelper.CallAction(Main.go)");

        Assert.True(sceneGo);
        Assert.Equal(new[] { ("EnterDungeonOK", 40L) }, w.Answers);
        // ShowDialog reaches the scripts as AddMsgItem, while the other three keep their names.
        // The Vector2 arrives as userdata and is printed as "3,4"; callbacks are not among the
        // recorded arguments.
        Assert.Equal(
            "MoveCamera 3,4 0.5 | AddMsgItem 1 2 3 | EnterScene 12 | EnterDungeon 5 6",
            Run("""
                local out = {}
                for _, call in ipairs(Main.calls) do
                  local parts = { call[1] }
                  for i = 2, #call do
                    local v = call[i]
                    if type(v) == "userdata" then v = v.X .. "," .. v.Y end
                    parts[#parts + 1] = tostring(v)
                  end
                  out[#out + 1] = table.concat(parts, " ")
                end
                return table.concat(out, " | ")
                """)[0]);
    }

    [Theory]
    [InlineData(BattleType.FreeBattle, false)]
    [InlineData(BattleType.TurnBase, true)]
    public void BattleEndLeavesTheDungeonOnlyForTurnBasedBattles(BattleType type, bool leaves)
    {
        EventBus.Global.Raise("BattleStart", BattleWorld.Event(1, new BattleStartEvent { type = type }));
        EventBus.Global.Raise("BattleEnd", BattleWorld.Event(2, new BattleEndEvent { type = type }));
        // True only if LeaveDungeon was the one script call made, so an additional call fails the
        // turn-based case as well.
        bool called = Run("return #Main.calls == 1 and Main.calls[1][1] == 'LeaveDungeon'")[0] is true;
        // A free battle makes no such call and so leaves no callback to run.
        if (called)
        {
            Run("ZanClient.Utility.LuaHelper.CallAction(Main.go)");
        }

        Assert.Equal(leaves, called);
        Assert.Contains(w.Capture.Lines, l => l.Text == "BattleStart----->>>" + type && l.Color == Color.magenta);
        // Single rather than Contains: the end may be logged only once, also when the callback has
        // run.
        Assert.Single(w.Capture.Lines, l => l.Text == "BattleEnd---->>>" + type && l.Color == Color.red);
    }

    [Fact]
    public void ChooseNpcSetsTheCurrentUnit()
    {
        EventBus.Global.Raise("ChooseNpc", 42L);
        Assert.Equal(42L, w.Npcs.Current);
    }

    [Fact]
    public void ShowWithoutTimeAnswersInTheSameCall()
    {
        EventBus.Global.Raise("NpcSpawn", BattleWorld.Event(5, new NpcSpawnEvent { npcData = BattleWorld.Unit(7, BattleWorld.Archer, NpcType.Hero, Vector3.Zero) }));
        w.RunUntil(() => w.AnswerCount("NpcSpawnOK", 5) == 1);

        // A show time of 0 skips the drop-in, so the answer is there when Raise returns, with no
        // frame in between, and the landing sound is not played. The spawn before it does need
        // frames and is awaited first.
        EventBus.Global.Raise("NpcShow", BattleWorld.Event(6, new NpcShowEvent { npcid = 7, showTime = 0 }));

        Assert.Equal(1, w.AnswerCount("NpcShowOK", 6));
        Assert.DoesNotContain(w.Audio.Played, p => p.ClipName == "20000");
        // Spawned without a HUD: none was asked of the scripts.
        Assert.Null(w.Npcs.GetNpc(7) is ZanClient.View.RoleView r ? r.gameObject!.transform.Find("Hud_user_7") : null);
    }
}
