using System.Text.Json;
using Zanvoria.Engine;

/// <summary>
/// The client's configuration file, "client.settings.json" in the installed game folder. Every value
/// has a documented default, so a missing file or a missing key means that default.
/// </summary>
public sealed class ClientSettings
{
    public const string FileName = "client.settings.json";

    /// <summary>Base address of the resource server for hot updates; ends in "/".</summary>
    public string resUrl = "http://127.0.0.1:8660/";

    /// <summary>File extension of asset bundles, with its dot.</summary>
    public string extName = ".zv";

    /// <summary>Address of the game server the sample game connects to.</summary>
    public string socketAddress = ZanClient.Network.NetworkSettings.DefaultServerAddress;

    /// <summary>UDP port of the game server.</summary>
    public int socketPort = ZanClient.Network.NetworkSettings.DefaultServerPort;

    /// <summary>More game servers ("host:port"), tried in order after socketAddress:socketPort when it cannot be reached.</summary>
    public string[] gameServers = [];

    /// <summary>The text every connection request to the game server carries; shared with the server.</summary>
    public string connectionKey = ZanClient.Network.NetworkSettings.DefaultConnectionKey;

    /// <summary>Largest message, in bytes, the game server may send; over it the connection is dropped.</summary>
    public int maxMessageSize = ZanClient.Network.NetworkSettings.DefaultMaxMessageSize;

    /// <summary>Most bytes of unfinished fragmented messages the game server may have waiting; over it the connection is dropped.</summary>
    public int maxFragmentBytesInFlight = ZanClient.Network.NetworkSettings.DefaultMaxFragmentBytesInFlight;

    /// <summary>Account identifiers of the ad and analytics services and the desktop stand-ins' timings.</summary>
    public PlatformSettings platform = new();

    /// <summary>Public key that must verify the resource list's signature (written by the content builder's publish step); empty trusts no list.</summary>
    public string updatePublicKey = string.Empty;

    /// <summary>Seconds an update request may take, or a download may go silent, before it counts as failed; 0 waits for ever.</summary>
    public float updateRequestTimeout = 30f;

    /// <summary>How many update files download at once.</summary>
    public int updateParallelDownloads = 4;

    /// <summary>Slowest average rate, in bytes per second, an update file may arrive at (after the time-out's grace); 0 sets no limit.</summary>
    public long updateMinRate = 32768;

    /// <summary>Widest and tallest, in pixels, a texture or sprite sheet may be; a bigger one is refused from its header.</summary>
    public int maxTextureSide = Zanvoria.Engine.Rendering.ImageLimits.DefaultMaxSide;

    /// <summary>Most bytes a texture or sprite sheet may take decoded (four a pixel); a bigger one is refused from its header.</summary>
    public long maxTextureBytes = Zanvoria.Engine.Rendering.ImageLimits.DefaultMaxDecodedBytes;

    /// <summary>Which Lua runs the scripts: "LuaJit" (LuaJIT 2.1) or "Puc" (PUC Lua 5.1).</summary>
    public Zanvoria.Lua.LuaRuntime luaRuntime = Zanvoria.Lua.LuaRuntime.LuaJit;

    /// <summary>Where the writable data goes when the command line names no folder: beside the game ("Game") or in the player's data folder ("User").</summary>
    public DataFolderPlace dataFolder = DataFolderPlace.Game;

    /// <summary>A resource server address given on the command line: the file's, or the defaults until one is loaded.</summary>
    public static ClientSettings Current { get; private set; } = new();

    /// <summary>Reads the file from the folder; a missing file keeps the defaults, a malformed one is logged and keeps them.</summary>
    public static ClientSettings Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        var settings = new ClientSettings();
        if (File.Exists(path))
        {
            try
            {
                settings = JsonSerializer.Deserialize(File.ReadAllText(path), ClientSettingsContext.Default.ClientSettings) ?? new ClientSettings();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings file {path} is not valid, using the defaults: {e.Message}");
                settings = new ClientSettings();
            }
        }
        settings.resUrl = settings.resUrl.EndsWith('/') ? settings.resUrl : settings.resUrl + "/";
        Current = settings;
        PlatformSettings.Current = settings.platform ?? new PlatformSettings();
        ZanClient.Network.NetworkSettings.Current = new ZanClient.Network.NetworkSettings
        {
            ServerAddress = settings.socketAddress,
            ServerPort = settings.socketPort,
            MoreServers = ReadServers(settings.gameServers, path),
            ConnectionKey = settings.connectionKey,
            MaxMessageSize = settings.maxMessageSize > 0 ? settings.maxMessageSize : ZanClient.Network.NetworkSettings.DefaultMaxMessageSize,
            MaxFragmentBytesInFlight = settings.maxFragmentBytesInFlight > 0
                ? settings.maxFragmentBytesInFlight
                : ZanClient.Network.NetworkSettings.DefaultMaxFragmentBytesInFlight,
        };
        Zanvoria.Engine.Rendering.ImageLimits.MaxSide = settings.maxTextureSide > 0 ? settings.maxTextureSide : Zanvoria.Engine.Rendering.ImageLimits.DefaultMaxSide;
        Zanvoria.Engine.Rendering.ImageLimits.MaxDecodedBytes = settings.maxTextureBytes > 0
            ? settings.maxTextureBytes
            : Zanvoria.Engine.Rendering.ImageLimits.DefaultMaxDecodedBytes;
        return settings;
    }

    private static List<ZanClient.Network.GameServerAddress> ReadServers(string[]? entries, string path)
    {
        var servers = new List<ZanClient.Network.GameServerAddress>();
        foreach (string entry in entries ?? [])
        {
            if (ZanClient.Network.GameServerAddress.TryParse(entry, out var address))
            {
                servers.Add(address);
            }
            else
            {
                Log.Error($"Settings file {path}: \"{entry}\" in gameServers is not host:port; it is left out");
            }
        }
        return servers;
    }
}
