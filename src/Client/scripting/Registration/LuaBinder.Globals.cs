/*
 * Registers, under names without a namespace, the script log, the client's constants, the data
 * tables with their row types, and a set of managers and base classes. Each Class call records the
 * name for typeof and registers the type; the chained Constructor and Members calls then add what
 * scripts may use. Members resolves its strings by reflection and throws ArgumentException at the
 * first that matches no usable public member, so a rename in C# must be repeated here.
 */
using ZanClient.Scripting;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Group 1: the binding's log facility and the classes without a namespace.</summary>
public static partial class LuaBinder
{
    private static void BindGlobals(LuaState lua)
    {
        // The global Log is LuaLog; the engine's own Log is registered separately, as
        // Zanvoria.Engine.Log.
        Class(lua, typeof(LuaLog), "Log").Members("Info", "Warning", "Error", "Colored");
        Class(lua, typeof(AppConst), "AppConst").Constructor().Members(
            "DebugMode", "LogMode", "UpdateMode", "NetworkMode", "LuaByteMode", "ShowFps", "AppState", "GameFrameRate",
            "BatchProcCount", "NetMessagePoolMax", "DefaultSortLayer", "RoleSortLayer", "BattleTempSortingOrder",
            "AppName", "AppPrefix", "ExtName", "LuaTempDir", "ABDir", "ResIndexFile", "GameSettingName", "ResUrl", "PatchUrl",
            "SocketAddress", "SocketPort", "GameServerCount", "GameServerHost", "GameServerPort", "TablePath", "DataPrefixs", "AssetPaths", "WaitTenthSecond", "WaitFrameEnd");
        // BindTable gives each table the same member list, so a table type lacking one of those
        // names stops the binding; the row type needs its own Class call because its columns
        // differ.
        BindTable(lua, typeof(ItemTable), "ItemTable");
        Class(lua, typeof(ItemTableItem), "ItemTableItem").Constructor().Members("id", "name", "quality", "typeid", "icon");
        BindTable(lua, typeof(NpcTable), "NpcTable");
        Class(lua, typeof(NpcTableItem), "NpcTableItem").Constructor().Members("id", "name", "isMainCharacter", "sex", "country", "itemid");
        BindTable(lua, typeof(GlobalConfigTable), "GlobalConfigTable");
        Class(lua, typeof(GlobalConfigTableItem), "GlobalConfigTableItem").Constructor().Members("id", "value");
        BindTable(lua, typeof(QualityTable), "QualityTable");
        Class(lua, typeof(QualityTableItem), "QualityTableItem").Constructor().Members("id", "name", "icon");
        // GetManager and GetExtManager each need a non-generic form, since Members passes over
        // generic method definitions.
        Class(lua, typeof(ManagementCenter), "ManagementCenter").Constructor().Members("GetManager", "GetExtManager", "managerObject", "main");
        // The lookup includes inherited instance members, but an inherited static one is not found
        // and has to be declared on the type itself.
        Class(lua, typeof(TableManager), "TableManager").Constructor().Members(
            "Create", "Initialize", "LoadTables", "OnDispose", "OnUpdate",
            "globalConfigTable", "itemTable", "npcTable", "qualityTable", "objectPoolTable");
        Class(lua, typeof(ConfigManager), "ConfigManager").Constructor().Members(
            "Create", "GetDialogDataByKey", "GetEmbattlePosData", "GetSkillData", "GetChapterList", "GetDungeonData",
            "GetTeamData", "GetMapData", "GetRoleData", "GetBulletData", "GetBulletList", "GetEffectData", "GetEffectList");
        // The strings must match the C# names letter for letter, "Vedio" included, and scripts
        // call them by that same spelling.
        Class(lua, typeof(SdkManager), "SdkManager").Constructor().Members(
            "Create", "Initialize", "OnDispose", "OnUpdate", "InitSdk", "SdkEventReport", "LoadVedioRewardAd", "ShowVedioRewardAd",
            "umengSdk", "pangolinSdk", "tencentAdvSdk");
        Class(lua, typeof(NativeCallManager), "NativeCallManager").Constructor().Members(
            "Create", "Initialize", "OnDispose", "OnUpdate", "CallNativeMethod");
        // Registered without a member list: typeof can find the name, but this call exposes no
        // members.
        Class(lua, typeof(GameBehaviour), "GameBehaviour");
        Class(lua, typeof(BaseBehaviour), "BaseBehaviour").Members(
            "Instantiate", "Destroy", "StartRoutine", "GetExtManager", "GetManager", "OnUpdate",
            "configMgr", "battleViewMgr", "luaMgr", "gameMgr", "tableMgr", "sdkManager", "nativeCallManager",
            "updateMgr", "extractMgr", "shaderMgr", "fontMgr");
        Class(lua, typeof(BaseObject), "BaseObject").Members("Initialize", "OnDispose", "OnUpdate", "isOnUpdate");
    }

    /// <summary>The shape the four data tables share.</summary>
    private static void BindTable(LuaState lua, [LuaBoundType] Type table, string name) =>
        Class(lua, table, name).Constructor().Members("Initialize", "GetItems", "AddItem", "GetItemByKey", "name", "Items");
}
