/*
 * Starts the real server executable twice on one data folder to check its status pages, its stop
 * on SIGTERM and that accounts outlive the process. The first run serves health and metrics, logs
 * a player in and is then told to stop. The second run must accept the credential the first one
 * issued.
 */
using System.Net;
using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

public class OperationsTests
{
    [Fact]
    public async Task The_server_reports_health_and_metrics_and_drains_on_SIGTERM_keeping_its_players()
    {
        string folder = Directory.CreateTempSubdirectory("zv-ops-").FullName;
        try
        {
            // Declared outside the first server's block because the second server's login needs
            // it.
            string credential;
            // Port 0 leaves the choice to the system, so the test learns both real addresses from
            // the server's log.
            using (var server = new ServerProcess(folder, "--game-port", "0", "--http-port", "0", "--data", Path.Combine(folder, "data")))
            {
                var gateway = server.WaitListening(TimeSpan.FromSeconds(60));
                string status = server.WaitStatus(TimeSpan.FromSeconds(10));
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                Assert.Equal("ok\n", await http.GetStringAsync(status + "health"));
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(status + "nothing")).StatusCode);

                using (var client = new GameClient(gateway))
                {
                    credential = client.LogIn("survivor").Credential;
                    string metrics = await http.GetStringAsync(status + "metrics");
                    // The metrics are read while the client is still connected, and its single
                    // login accounts for both the one player and the one grain call.
                    Assert.Contains("zanvoria_players_online 1\n", metrics);
                    Assert.Contains("zanvoria_grain_calls_total 1\n", metrics);
                    Assert.Contains("zanvoria_refused_total{kind=\"malformed\"} 0\n", metrics);
                }

                server.Terminate();
                Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "the server did not stop on SIGTERM:\n" + server.Output);
                // A process ended by the signal itself would not exit with 0, so this tells an
                // orderly stop from a plain kill.
                Assert.True(server.ExitCode == 0, server.Output);
                Assert.Contains("Stopped", server.Output);
            }
            using (var server = new ServerProcess(folder, "--game-port", "0", "--data", Path.Combine(folder, "data")))
            using (var client = new GameClient(server.WaitListening(TimeSpan.FromSeconds(60))))
            {
                Assert.Equal(ReplyCodes.Ok, client.LogIn("survivor", credential).Code);
            }
        }
        finally
        {
            // Both servers are disposed inside the try block, so neither is running when their
            // folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
