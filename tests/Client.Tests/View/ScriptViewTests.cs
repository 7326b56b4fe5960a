/*
 * Runs Lua chunks against a live BattleWorld and checks from C# what they did. A test spawns its
 * unit through the world where it needs one, passes a chunk to Run, then reads the outcome from
 * the chunk's return values or from the engine objects it changed. The script global Main carries
 * values from one chunk to the next, because a local ends with its chunk. xUnit builds a new
 * instance for each test, so each starts with its own world, which Dispose closes.
 */
using System.Numerics;
using ZanClient.Component;
using ZanClient.Data;
using ZanClient.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Client.Tests.View;

/// <summary>Scripts reach the unit registry, the unit views, the follow pairs and the HUD helpers through the script interface.</summary>
public sealed class ScriptViewTests : IDisposable
{
    private readonly BattleWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Returns the chunk's Lua return values in order, so results[0] is the first one. Numbers come
    /// boxed, which is why callers go through Convert instead of casting.
    /// </summary>
    private object?[] Run(string code) => w.Lua.State!.DoString(code);

    [Fact]
    public void ScriptsUseTheUnitRegistry()
    {
        // The second AddNpc reuses id 5 and must leave the first view in place, so the count is 1.
        // Removing the unknown id 99 has to pass without an error, or the chunk would never reach
        // its return.
        object?[] results = Run("""
            local npcs = ManagementCenter.GetManager("NPCManager")
            local view = ZanClient.View.RoleView.New()
            npcs:AddNpc(5, view)
            npcs:AddNpc(5, ZanClient.View.NPCView.New())
            npcs.Current = 5
            local same = npcs:GetNpc(5) == view and npcs:GetCurrentNpc() == view
            local count = npcs.Npcs.Count
            npcs:RemoveNpc(5)
            npcs:RemoveNpc(99)
            return same, count, npcs:GetNpc(5) == nil, npcs.Current
            """);

        Assert.Equal(true, results[0]);
        Assert.Equal(1, Convert.ToInt32(results[1]));
        Assert.Equal(true, results[2]);
        // Removing the current unit does not reset Current: it still holds 5 although GetNpc(5) is
        // already nil.
        Assert.Equal(5L, Convert.ToInt64(results[3]));
    }

    [Fact]
    public void ScriptsDriveASpawnedRoleView()
    {
        RoleView hero = w.SpawnShown(7, BattleWorld.Archer, NpcType.Hero, new Vector3(2, 0, 0), 10);
        // The unit stands at x 2 and looks at x 5, so it turns right, which shows as a negative X
        // scale. No frame runs between this chunk and the next, so ShowNpc with time 0 must call
        // its action at once.
        Run("""
            local Vector3 = System.Numerics.Vector3
            local view = ManagementCenter.GetManager("NPCManager"):GetNpc(7)
            view:LookAt(Vector3.New(5, 0, 0))
            Main.facedRight = view.gameObject.transform:Find("roleObject").localScale.X < 0
            view:PlayRoleAnim("run", true)
            view:ShowNpc(0, System.Action.New(function() Main.shown = true end))
            view:ShowNpc(0)
            Main.data = view.NpcData ~= nil
            """);

        Assert.Equal(new object?[] { true, true }, Run("return Main.facedRight, Main.shown"));
        Assert.Equal(true, Run("return Main.data")[0]);
        Assert.Equal("Role_run", hero.gameObject!.transform.Find("roleObject")!.GetComponent<Zanvoria.Engine.Clips.VectorClipRenderer>()!.clip!.name);
        // ShowNpc takes a time with or without an action; with no argument at all, no overload
        // fits and the binding's error must reach C#.
        Assert.Contains("invalid arguments to method", Assert.ThrowsAny<Exception>(() => Run("ManagementCenter.GetManager('NPCManager'):GetNpc(7):ShowNpc()")).Message);
    }

    [Fact]
    public void ScriptsAddAndRemoveFollowPairs()
    {
        RoleView hero = w.SpawnShown(7, BattleWorld.Archer, NpcType.Hero, new Vector3(4, -1, 0), 10);
        Camera camera = Camera.main!;
        camera.transform.position = new Vector3(0, 3, -10);
        // Both pairs use the key "cam". The first one wins: the camera moves to the unit, which it
        // would not do had the second pair replaced it.
        Run("""
            local FollowType = ZanClient.Component.FollowType
            local follow = Zanvoria.Engine.GameObject.Find("/MainGame"):AddComponent(typeof(ZanClient.Component.CObjectFollow))
            local unit = ManagementCenter.GetManager("NPCManager"):GetNpc(7).gameObject
            follow:AddItem("cam", FollowType.CameraFollowRole, 0.2, nil, unit.transform)
            follow:AddItem("cam", FollowType.ObjectFollowCamera, 0.5, nil, unit.transform)
            Main.follow = follow
            Main.type = FollowType.CameraFollowRole
            """);
        w.Frames(1);

        // X comes from the unit (4) and the camera keeps its own height (3), not the unit's -1; z
        // goes from -10 to 0.
        Assert.Equal(new Vector3(4, 3, 0), camera.transform.position);
        Run("Main.follow:RemoveItem('cam')");
        // The unit moves on to x 6, so a pair that survived RemoveItem would pull the camera away
        // from x 4.
        hero.gameObject!.transform.position = new Vector3(6, -1, 0);
        w.Frames(1);
        Assert.Equal(new Vector3(4, 3, 0), camera.transform.position);
    }

    [Fact]
    public void ScriptsReachTheHudHelpers()
    {
        RoleView hero = w.SpawnShown(7, BattleWorld.Archer, NpcType.Hero, new Vector3(0, 0, 0), 10);
        // The HUD from the spawn is removed first, so the one found under the unit at the end is
        // the one AddHudObject made.
        object?[] results = Run("""
            local Util = ZanClient.Utility.Util
            local unit = Zanvoria.Engine.GameObject.Find("/MainGame/BattleScene/user_7")
            Util.RemoveHudObject("user_7")
            local hud = Util.AddHudObject(unit)
            return hud ~= nil, Util.GetFloatingTextPrefab() ~= nil, Util.CameraHalfWidth()
            """);

        Assert.Equal(true, results[0]);
        Assert.Equal(true, results[1]);
        // Half the view height, 5, times the 640 by 360 aspect gives about 8.889.
        Assert.Equal(5f * 640 / 360, Convert.ToSingle(results[2]), 3);
        Assert.NotNull(hero.gameObject!.transform.Find("Hud_user_7"));
    }
}
