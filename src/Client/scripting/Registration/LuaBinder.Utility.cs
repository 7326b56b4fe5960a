/*
 * Exposes the static helpers of Util and LuaHelper through explicit lists, so a public method
 * added to either class stays hidden from scripts until its name is added here. Names are matched
 * with case, as in "md5".
 */
using ZanClient.Utility;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Group 6: the static utility libraries.</summary>
public static partial class LuaBinder
{
    private static void BindUtility(LuaState lua)
    {
        Class(lua, typeof(Util), "ZanClient.Utility.Util").Members(
            "Random", "GetTime", "RandomTime", "Vibrate", "Encode", "Decode", "IsNumeric", "HashToMD5Hex", "md5", "md5file",
            "SetDebugState", "GetKey", "GetInt", "HasKey", "SetInt", "GetString", "SetString", "RemoveData", "ClearMemory",
            "IsNumber", "GetFileText", "AppContentPath", "LuaPath", "CallMethod", "CallLuaMethod", "UpdateLoadingProgress",
            "GetVersionInfo", "GetFileList", "InitVersionInfo", "CopyDir", "StartRoutine", "LoadGameSettings",
            "AddHudObject", "RemoveHudObject", "GetFloatingTextPrefab", "UnloadAsset", "CameraHalfWidth", "NetAvailable", "IsWifi", "DataPath");
        // GetVersionInfo is listed for Util as well; the two entries sit on separate tables, so
        // neither replaces the other.
        Class(lua, typeof(LuaHelper), "ZanClient.Utility.LuaHelper").Members(
            "GetVersionInfo", "AddButtonClick", "RemoveButtonClick", "LoadLevel", "CallAction", "InitBeginPlay");
    }
}
