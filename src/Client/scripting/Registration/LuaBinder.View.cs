/*
 * Registers two view classes with a Lua state under their namespace-qualified names, each with a
 * constructor and chosen members.
 */
using ZanClient.View;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Group 8: the battle unit views scripts create and drive.</summary>
public static partial class LuaBinder
{
    private static void BindView(LuaState lua)
    {
        // Members are named by plain strings, so the compiler won't catch a rename in the class.
        Class(lua, typeof(RoleView), "ZanClient.View.RoleView").Constructor().Members(
            "ShowNpc", "PlayRoleAnim", "LookAt", "SetFaceDir", "NpcSkillAttack", "OnNpcDeath", "FigureOnScreen");
        Class(lua, typeof(NPCView), "ZanClient.View.NPCView").Constructor().Members(
            "OnAwake", "OnUpdate", "OnDispose", "Initialize", "gameObject", "viewObject", "NpcData");
    }
}
