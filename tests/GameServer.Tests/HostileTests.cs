/*
 * Loads one server with 50 honest players while 50 hostile senders flood it with random bytes, and
 * checks that the players still finish. Everything runs on the test thread: each pass sends a
 * burst of garbage, then steps every player once. The refusal totals and the size of the log are
 * examined only after the last player is done.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Zanvoria.GameServer.Tests;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel, so this load never competes with other
/// tests in the same collection.
/// </summary>
[Collection(LoadCollection.Name)]
public class HostileTests
{
    private const int Honest = 50;
    private const int Hostile = 50;

    [Fact]
    public void Garbage_from_many_senders_is_counted_not_logged_one_by_one_and_honest_players_are_still_served()
    {
        using var server = new ServerFixture(tablesFolder: TestTables.Folder);
        IPEndPoint gateway = server.Host.EndPoint!;
        var players = Enumerable.Range(0, Honest).Select(i => new SimClient($"honest{i}", [gateway], 0, 3)).ToList();
        // Half the hostile senders spray raw datagrams; the other half connect properly and then send broken frames.
        var sprayers = Enumerable.Range(0, Hostile / 2).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToList();
        var framers = Enumerable.Range(0, Hostile / 2).Select(_ => new BareClient()).ToList();
        try
        {
            foreach (BareClient framer in framers)
            {
                // The framers must be connected first, so that their broken frames arrive over an
                // accepted connection.
                framer.ConnectAndWait(server.Host);
            }
            // A fixed seed repeats the same sequence of garbage on each run, though how much of it
            // is sent depends on how long the players take.
            var random = new Random(7);
            var clock = Stopwatch.StartNew();
            long sent = 0;
            while (players.Any(p => !p.Done))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), string.Join('\n', players.Where(p => !p.Done).Take(5)));
                // Each pass sends 40 messages: 20 raw datagrams of 1 to 199 bytes and 20 broken
                // frames of at most 10.
                for (int burst = 0; burst < 20; burst++)
                {
                    byte[] garbage = new byte[random.Next(1, 200)];
                    random.NextBytes(garbage);
                    sprayers[random.Next(sprayers.Count)].Send(garbage, garbage.Length, gateway);
                    // A script message whose counts run past its end.
                    framers[random.Next(framers.Count)].SendRaw([1, .. garbage[..Math.Min(garbage.Length, 9)]]);
                    sent += 2;
                }
                foreach (SimClient player in players)
                {
                    player.Step();
                }
                Thread.Sleep(1);
            }
            // Writes out the summaries still pending, so the log is complete before it is searched
            // and counted.
            server.Host.Refusals.Flush();

            // Guards the checks below: with little garbage sent, a short log would prove nothing.
            Assert.True(sent > 1000, $"only {sent} hostile datagrams were sent");
            Assert.True(server.Host.Refusals.Total(Operations.RefusalKind.Malformed) > 100);
            Assert.All(players, p => Assert.Equal(3, p.Credited.Count));
            // A summary a second per kind, and the honest players' own lines: a few hundred lines, not one per datagram.
            int lines = server.Output.Split('\n').Length;
            // The bound is 50 * 12 + 200 = 800 lines, below the 1000 hostile messages required
            // above, so logging one line for each would fail.
            Assert.True(lines < Honest * 12 + 200, $"{lines} log lines for {sent} hostile datagrams");
            Assert.Contains("malformed messages dropped, the first:", server.Output);
        }
        finally
        {
            players.ForEach(p => p.Dispose());
            sprayers.ForEach(s => s.Dispose());
            framers.ForEach(f => f.Dispose());
        }
    }
}
