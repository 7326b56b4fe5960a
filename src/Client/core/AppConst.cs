using ZanClient.Define;
using Zanvoria.Engine;

/// <summary>Process-wide flags, paths and constants; overwritten at start from the settings asset. All members are static; an instance (the scripts may make one) carries nothing.</summary>
public sealed class AppConst
{
    public static bool DebugMode = false;
    public static bool LogMode = false;
    public static bool UpdateMode = false;
    public static bool NetworkMode = false;
    public static bool LuaByteMode = false;
    public static bool ShowFps = false;
    public static AppState AppState = AppState.None;
    public static int GameFrameRate = 30;
    public static string TablePath = Application.DataPath + "/res/Tables/";
    public static string[] DataPrefixs = { "scripts_" };
    public static string[] AssetPaths = { "/" + StreamingAssetsRelative + "/res/" };
    public static readonly WaitForSeconds WaitTenthSecond = new(0.1f);
    public static readonly WaitForEndOfFrame WaitFrameEnd = new();

    public const int BatchProcCount = 5;
    public const int NetMessagePoolMax = 100;
    public const int DefaultSortLayer = 0;
    public const int RoleSortLayer = 3;
    public const int BattleTempSortingOrder = 100;

    public const string AppName = "Zanvoria";
    public const string AppPrefix = "Zanvoria_";
    public const string LuaTempDir = "LuaTemp/";
    public const string ABDir = "StreamingAssets/res";
    public const string ResIndexFile = "res";
    public const string GameSettingName = "GameSettings";

    /// <summary>Address of the game server offered to scripts: the configured one ("socketAddress"), by default "127.0.0.1".</summary>
    public static string SocketAddress => ZanClient.Network.NetworkSettings.Current.ServerAddress;

    /// <summary>UDP port of the game server offered to scripts: the configured one ("socketPort"), by default 15940.</summary>
    public static int SocketPort => ZanClient.Network.NetworkSettings.Current.ServerPort;

    /// <summary>How many game servers the scripts may try: the configured one, then "gameServers" of the settings.</summary>
    public static int GameServerCount() => ZanClient.Network.NetworkSettings.Current.Servers.Count;

    /// <summary>Host of game server <paramref name="index"/> (0-based, wrapping round), for the scripts.</summary>
    public static string GameServerHost(int index) => GameServer(index).Host;

    /// <summary>UDP port of game server <paramref name="index"/> (0-based, wrapping round), for the scripts.</summary>
    public static int GameServerPort(int index) => GameServer(index).Port;

    private static ZanClient.Network.GameServerAddress GameServer(int index)
    {
        var servers = ZanClient.Network.NetworkSettings.Current.Servers;
        return servers[((index % servers.Count) + servers.Count) % servers.Count];
    }

    /// <summary>File extension of asset bundles (configuration: "extName" of the settings file).</summary>
    public static string ExtName => ClientSettings.Current.extName;

    /// <summary>Base address of the hot update (configuration: "resUrl"), ending in "/".</summary>
    public static string ResUrl => ClientSettings.Current.resUrl;

    /// <summary>Base address of patches.</summary>
    public static string PatchUrl => ResUrl + "patchs/";

    private static string StreamingAssetsRelative => Path.GetRelativePath(Application.DataPath, Application.StreamingAssetsPath).Replace('\\', '/');
}
