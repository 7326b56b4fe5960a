using System.Collections;
using Zanvoria.Engine;

namespace ZanClient.Utility;

public static partial class Util
{
    /// <summary>The packaged-content folder, ending in "/".</summary>
    public static string AppContentPath() => Application.StreamingAssetsPath + "/";

    /// <summary>The script folder: the project's "lua" folder in developer mode, else the data folder's.</summary>
    public static string LuaPath() => AppConst.DebugMode ? Application.DataPath + "/lua/" : DataPath + "lua/";

    /// <summary>The data folder's script file for <paramref name="name"/>, with ".lua" appended when missing.</summary>
    public static string LuaPath(string name) => DataPath + "lua/" + (name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua");

    /// <summary>The "GameSettings" built-in resource, or null when there is none.</summary>
    public static GameSettings? LoadGameSettings() => Resources.Load<GameSettings>(AppConst.GameSettingName);

    /// <summary>Switches the engine log on or off.</summary>
    public static void SetDebugState(bool state) => Log.Enabled = state;

    /// <summary>Whether the device reports any network reachability.</summary>
    public static bool NetAvailable => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Whether the device reaches the network through a local-area network.</summary>
    public static bool IsWifi => Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Does nothing on this platform.</summary>
    public static void Vibrate()
    {
    }

    /// <summary>Starts a routine on the entry component; nothing is returned.</summary>
    public static void StartRoutine(IEnumerator routine) => StartRoutineOnMain(routine);

    internal static Routine? StartRoutineOnMain(IEnumerator routine)
    {
        Main? main = ManagementCenter.main;
        if (main == null)
        {
            Log.Error("No entry component to run the routine on: the object tagged \"GameManager\" with Main is missing.");
            return null;
        }
        return main.StartRoutine(routine);
    }
}
