using Zanvoria.Engine;

namespace ZanClient.Utility;

/// <summary>Paths, digests, preference keys, file helpers and script call-ins shared by every part of the client.</summary>
public static partial class Util
{
    /// <summary>A data folder chosen on the command line (or by a test); null keeps the usual one. The host's setting, not the scripts'.</summary>
    internal static string? DataPathOverride { get; set; }

    /// <summary>
    /// The writable data folder, ending in "/": the project's "res" folder in developer mode,
    /// otherwise "PersistentData" beside the installed game.
    /// </summary>
    public static string DataPath
    {
        get
        {
            if (DataPathOverride != null)
            {
                return DataPathOverride.TrimEnd('/') + "/";
            }
            if (AppConst.DebugMode)
            {
                return Application.DataPath + "/res/";
            }
            string parent = Path.GetDirectoryName(Application.DataPath.TrimEnd('/')) ?? Application.DataPath;
            return parent + "/PersistentData/";
        }
    }
}
