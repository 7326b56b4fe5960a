using System.Diagnostics;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check of the echo: batches of messages sent by a script through the game client and the game
/// server's echo and back into the script (<see cref="NetEchoBench"/> through a script), against the bare library
/// echo, with both libraries' loops at 1 ms. Rounds alternate between the two, so a machine shared with other work
/// slows both alike; prints each side's time per message and the ratio of ours to bare, min and median over rounds.
/// </summary>
internal static class NetEchoCheck
{
    private const int Rounds = 40;
    private const int BatchesPerRound = 10;

    public static int Run()
    {
        var bench = new NetEchoBench { ThroughScript = true };
        bench.Connect();
        try
        {
            // Warm-up: both paths compiled to their fast form and the connections' windows open.
            for (int i = 0; i < 20; i++)
            {
                bench.BareLibraryEcho();
                bench.ClientThroughGameServer();
            }
            var bare = new double[Rounds];
            var ours = new double[Rounds];
            var ratios = new double[Rounds];
            for (int round = 0; round < Rounds; round++)
            {
                // Which side goes first alternates too.
                if (round % 2 == 0)
                {
                    bare[round] = MicrosPerMessage(bench.BareLibraryEcho);
                    ours[round] = MicrosPerMessage(bench.ClientThroughGameServer);
                }
                else
                {
                    ours[round] = MicrosPerMessage(bench.ClientThroughGameServer);
                    bare[round] = MicrosPerMessage(bench.BareLibraryEcho);
                }
                ratios[round] = ours[round] / bare[round];
            }
            Array.Sort(bare);
            Array.Sort(ours);
            Array.Sort(ratios);
            Console.WriteLine($"echo of {NetBench.PayloadBytes}-byte messages, {Rounds} rounds of {BatchesPerRound} batches of {NetBench.Batch}, alternated; "
                + $"library loops at {NetBench.UpdateTimeMs} ms");
            Console.WriteLine($"  bare library:                   {bare[0]:F2} µs/message min, {bare[Rounds / 2]:F2} median");
            Console.WriteLine($"  script, client and game server: {ours[0]:F2} µs/message min, {ours[Rounds / 2]:F2} median");
            Console.WriteLine($"  time per message, ours / bare:  {ratios[0]:F2}x min, {ratios[Rounds / 2]:F2}x median "
                + $"(throughput {1 / ratios[Rounds / 2]:F2}x of bare at the median)");
        }
        finally
        {
            bench.Disconnect();
        }
        return 0;
    }

    private static double MicrosPerMessage(Action batch)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < BatchesPerRound; i++)
            batch();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / (BatchesPerRound * NetBench.Batch);
    }
}
