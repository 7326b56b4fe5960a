namespace Zanvoria.GameServer.Tests;

/// <summary>A game server on a free loopback port with its own data folder, whose log lines the test can read.</summary>
internal sealed class ServerFixture : IDisposable
{
    private readonly StringWriter lines = new();

    public ServerFixture(string key = GameServerSettings.DefaultConnectionKey, string? tablesFolder = null, ulong? battleSeed = null,
        Action<GameServerSettings>? configure = null, string? dataFolder = null)
    {
        OwnsData = dataFolder == null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("zv-server-data-").FullName;
        var settings = new GameServerSettings { ConnectionKey = key, TablesFolder = tablesFolder, BattleSeed = battleSeed, DataFolder = DataFolder };
        configure?.Invoke(settings);
        Host = new GameServerHost(settings, TextWriter.Synchronized(lines));
        Host.Start(0);
    }

    public GameServerHost Host { get; }

    public string DataFolder { get; }

    private bool OwnsData { get; }

    public string Output
    {
        get
        {
            // The synchronized wrapper locks on itself for each write, so holding the host's
            // writer keeps the text from changing while it is copied.
            lock (Host.Output)
            {
                return lines.ToString();
            }
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        if (OwnsData)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open is left in the temporary folder.
            }
        }
    }
}
