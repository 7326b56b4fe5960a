/*
 * Builds a GameServerHost from the given settings, starts it in the constructor and stops it in
 * Dispose, so a using declaration spans the server's whole life. The log goes to a StringWriter
 * that Output reads while the server may still be writing.
 */
namespace Zanvoria.GameServer.Tests;

/// <summary>A reference server on a free loopback port whose log lines the test can read.</summary>
internal sealed class ServerFixture : IDisposable
{
    private readonly StringWriter lines = new();

    public ServerFixture(string key = GameServerSettings.DefaultConnectionKey, string? tablesFolder = null, ulong? battleSeed = null,
        Action<GameServerSettings>? configure = null)
    {
        var settings = new GameServerSettings { ConnectionKey = key, TablesFolder = tablesFolder, BattleSeed = battleSeed };
        // Runs after the named settings are filled in, so it can override them, and before the
        // host is built from them.
        configure?.Invoke(settings);
        Host = new GameServerHost(settings, TextWriter.Synchronized(lines));
        Host.Start(0);
    }

    public GameServerHost Host { get; }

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

    public void Dispose() => Host.Stop();
}
