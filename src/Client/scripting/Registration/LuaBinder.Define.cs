/*
 * Makes the result codes and battle event names usable from Lua, through the shared Class and
 * Enumeration helpers, which also record each name for typeof.
 */
using ZanClient.Define;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Group 4: result codes and the battle event names.</summary>
public static partial class LuaBinder
{
    private static void BindDefine(LuaState lua)
    {
        Enumeration(lua, typeof(ResultCode), "ZanClient.Define.ResultCode");
        // Members looks each string up by reflection, so an event renamed only in C# throws
        // ArgumentException at binding, not at compile time.
        Class(lua, typeof(EventNames), "ZanClient.Define.EventNames").Constructor().Members(
            "EvLogicUpdate", "EvNpcSpawn", "EvNpcSpawnOK", "EvEnterScene", "EvBeginPlay", "EvMoveCamera", "EvNpcSkillAttack",
            "EvNpcSkillAttackOK", "EvNpcDeath", "EvEnterDungeon", "EvEnterDungeonOK", "EvBattleStart", "EvBattleEnd",
            "EvChooseNpc", "EvNpcMove", "EvNpcMoveOK", "EvNpcFaceDir", "EvNpcShow", "EvNpcShowOK", "EvShowDialog");
    }
}
