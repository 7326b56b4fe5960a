using ZanClient.Network;
using Zanvoria.Engine;

namespace Zanvoria.Desktop.Tests;

public class LocalServersTests
{
    // A rebuild publishes new tables to the server folder only; the installed game's packaged copy stays as
    // it was first installed, and a server judging by it refuses reports played by the updated rules.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGameServerJudgesByThePublishedTablesWhenThereAreAny(bool published)
    {
        string server = Directory.CreateTempSubdirectory("zv-server").FullName;
        try
        {
            if (published)
                Directory.CreateDirectory(Path.Combine(server, "Tables"));

            string folder = LocalServers.TablesFolderFor(server);

            Assert.Equal(published ? server + "/" : Application.StreamingAssetsPath + "/", folder);
        }
        finally
        {
            Directory.Delete(server, true);
        }
    }

    // A second local game beside a first finds the default ports taken: it takes free ones, tells its
    // client, and says so in one line, with the servers' own lines in the client's log.
    [Fact]
    public void ASecondRunBesideAFirstTakesFreePortsAndPointsTheClientThere()
    {
        string server = Directory.CreateTempSubdirectory("zv-server").FullName;
        NetworkSettings saved = NetworkSettings.Current;
        try
        {
            int gamePort = LoopbackPorts.FreeUdp(), resPort = LoopbackPorts.FreeTcp();
            NetworkSettings.Current = new NetworkSettings { ServerPort = gamePort };
            using LocalServers first = LocalServers.Start(server, resPort)!;
            Assert.Equal(gamePort, NetworkSettings.Current.ServerPort);
            Assert.Equal($"http://127.0.0.1:{resPort}/", first.ResUrl);

            using var capture = Log.Capture();
            using LocalServers? second = LocalServers.Start(server, resPort);

            Assert.NotNull(second);
            int taken = NetworkSettings.Current.ServerPort;
            Assert.NotEqual(gamePort, taken);
            Assert.NotEqual($"http://127.0.0.1:{resPort}/", second.ResUrl);
            Assert.Contains($"[GameServer] Listening on 127.0.0.1:{taken}", capture.Lines.Select(l => l.Text));
            Assert.Empty(capture.Errors);
            Assert.Equal(2, capture.OfLevel(LogLevel.Warning).Count);
            Assert.DoesNotContain(capture.Lines, l => l.Text.Contains("   at ", StringComparison.Ordinal));
        }
        finally
        {
            NetworkSettings.Current = saved;
            Directory.Delete(server, true);
        }
    }
}
