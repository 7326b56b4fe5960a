/*
 * Plays 200 simulated clients against three server processes that share one PostgreSQL database,
 * and kills the first process partway through. One loop on the test thread steps every client in
 * turn until all have finished their battles, so nothing moves unless the loop runs. Afterwards a
 * fresh client logs in to a surviving server as each player and compares the stored profile with
 * what that player was told.
 */
using System.Diagnostics;
using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

/// <summary>Several server processes in one cluster over a PostgreSQL database of the test's own.</summary>
[Collection(LoadCollection.Name)]
public class ClusterTests
{
    private const int Clients = 200;
    private const int BattlesEach = 3;

    [Fact]
    public void Players_keep_every_reward_once_when_a_server_process_is_killed_midway()
    {
        using var database = new PostgresServer();
        string folder = Directory.CreateTempSubdirectory("zv-cluster-").FullName;
        var servers = new List<ServerProcess>();
        var clients = new List<SimClient>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                // Port 0 lets each process take a free port, which WaitListening then reports as
                // its endpoint.
                servers.Add(new ServerProcess(folder, "--game-port", "0", "--cluster", database.ConnectionString(), "--tables", TestTables.Folder));
                // The first one makes the tables; the others join the cluster it started.
                servers[i].WaitListening(TimeSpan.FromSeconds(60));
            }
            var gateways = servers.Select(s => s.WaitListening(TimeSpan.Zero)).ToList();
            for (int i = 0; i < Clients; i++)
            {
                clients.Add(new SimClient($"player{i}", gateways, i, BattlesEach));
            }

            bool killed = false;
            var clock = Stopwatch.StartNew();
            while (clients.Any(c => !c.Done))
            {
                // The log slice is capped at the output's own length, so a log shorter than 3000
                // characters doesn't make the message itself throw.
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(150),
                    $"{clients.Count(c => !c.Done)} players still playing:\n{string.Join('\n', clients.Where(c => !c.Done).Take(10))}\n"
                    + $"The second server's log ends:\n{servers[1].Output[^Math.Min(3000, servers[1].Output.Length)..]}");
                foreach (SimClient client in clients)
                {
                    client.Step();
                }
                // The kill comes once 200 of the 600 battles are done (200 * 3 / 3), so plenty are
                // still to be played without that server.
                if (!killed && clients.Sum(c => c.BattlesDone) >= Clients * BattlesEach / 3)
                {
                    servers[0].Kill();
                    killed = true;
                }
                Thread.Sleep(1);
            }

            Assert.True(killed);
            // Without a reconnect the kill would have touched no player, and the checks below
            // would prove nothing about failover.
            Assert.Contains(clients, c => c.Reconnects > 0);
            // Every profile is there, with exactly the gold of the victories its player was told of.
            using var checker = new GameClient(gateways[1]);
            foreach (SimClient client in clients)
            {
                LoginReply login = checker.LogIn(client.Account, client.Credential);
                Assert.True(login.Code == ReplyCodes.Ok, client.Account + ": " + login.Text);
                // A lost reward makes the stored gold too low and one paid twice makes it too
                // high, so equality catches both.
                Assert.Equal(client.StartGold + client.Credited.Values.Sum(), login.Profile.Gold);
                Assert.Equal(client.Credited.Count, login.Profile.Dungeons.SingleOrDefault(d => d.Dungeon == 1)?.Victories ?? 0);
            }
        }
        finally
        {
            foreach (SimClient client in clients)
            {
                client.Dispose();
            }
            foreach (ServerProcess server in servers)
            {
                server.Dispose();
            }
            Directory.Delete(folder, recursive: true);
        }
    }
}
