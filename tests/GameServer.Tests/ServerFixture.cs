namespace Zanvoria.GameServer.Tests;

/// <summary>A reference server on a free loopback port whose log lines the test can read.</summary>
internal sealed class ServerFixture : IDisposable
{
    private readonly StringWriter lines = new();

    public ServerFixture(string key = GameServerSettings.DefaultConnectionKey)
    {
        Host = new GameServerHost(new GameServerSettings { ConnectionKey = key }, TextWriter.Synchronized(lines));
        Host.Start(0);
    }

    public GameServerHost Host { get; }

    public string Output
    {
        get
        {
            lock (Host.Output)
            {
                return lines.ToString();
            }
        }
    }

    public void Dispose() => Host.Stop();
}
