using System.Diagnostics;
using System.Globalization;
using Zanvoria.Battle.Rules;
using Zanvoria.Bench.Battle;

namespace Zanvoria.Bench.Server;

/// <summary>
/// Logins plus one battle report each, per second, with p50 and p99 of the requests, and the server's memory with
/// 1,000 clients connected and logged in: the landed single-process server, this server as one process and (given a
/// PostgreSQL connection string) as a cluster of three, side by side in one run, each measured twice, alternated.
/// </summary>
internal static class GameServerLoadCheck
{
    private const int Players = 3000;
    private const int InFlight = 300;
    private const int Connected = 1000;
    private const int Drivers = 4;

    /// <param name="baselineDll">The landed server's executable.</param>
    /// <param name="dll">This server's executable, from its own build folder.</param>
    public static int Run(string baselineDll, string dll, string? cluster)
    {
        (baselineDll, dll) = (Path.GetFullPath(baselineDll), Path.GetFullPath(dll));
        string tables = BattleTablesFolder.Build();
        BattleCatalog catalog = ZanBattle.BattleContent.Load(tables).Catalog;
        var variants = new List<(string Name, int Count, string Dll, Func<int, int, string[]> Args)>
        {
            ("landed server", 1, baselineDll, (_, _) => ["--port", "0", "--tables", tables]),
            ("one process", 1, dll, (run, _) => ["--game-port", "0", "--tables", tables, "--data", Fresh("zv-bench-data-" + run)]),
        };
        if (cluster != null)
        {
            variants.Add(("three processes", 3, dll, (run, _) => ["--game-port", "0", "--tables", tables, "--cluster", cluster]));
        }
        var results = variants.ToDictionary(v => v.Name, _ => new List<(double Rate, double P50, double P99, double MiB)>());
        int run = 0;
        for (int round = 0; round < 2; round++)
        {
            foreach (var v in variants)
            {
                run++;
                using var servers = ServerProcesses.Start(v.Count, v.Dll, i => v.Args(run, i));
                var (rate, p50, p99) = Load(servers, catalog, $"r{run}-");
                double mib = Memory(servers, catalog, $"m{run}-");
                results[v.Name].Add((rate, p50, p99, mib));
                Console.WriteLine($"{v.Name,-16} round {round + 1}: {rate,8:0} logins+reports/s  p50 {p50,6:0.00} ms  p99 {p99,7:0.00} ms  " +
                                  $"memory at {Connected} clients {mib,6:0} MiB");
            }
        }
        Console.WriteLine();
        double landed = results["landed server"].Max(r => r.Rate);
        foreach (var (name, list) in results)
        {
            var best = list.MaxBy(r => r.Rate);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-16} best {best.Rate,8:0}/s = {best.Rate / landed:0.00}x the landed server, p50 {best.P50:0.00} ms, p99 {best.P99:0.00} ms, {list.Min(r => r.MiB):0} MiB"));
        }
        if (results.TryGetValue("three processes", out var three))
        {
            Console.WriteLine($"three processes / one process: {three.Max(r => r.Rate) / results["one process"].Max(r => r.Rate):0.00}x");
        }
        return 0;
    }

    private static string Fresh(string name) => Directory.CreateTempSubdirectory(name).FullName;

    // Players log in and report one battle each, at most InFlight at once, spread over the gateways and over
    // Drivers threads, each stepping its own players, so the load itself is not what is measured.
    internal static (double Rate, double P50, double P99) Load(ServerProcesses servers, BattleCatalog catalog, string prefix)
    {
        var clock = Stopwatch.StartNew();
        var latencies = new List<double>[Drivers];
        Parallel.For(0, Drivers, new ParallelOptions { MaxDegreeOfParallelism = Drivers }, driver =>
        {
            latencies[driver] = Drive(servers, catalog, prefix + driver + "-", Players / Drivers, InFlight / Drivers);
        });
        double seconds = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToList();
        return (Players / seconds, all[all.Count / 2], all[(int)(all.Count * 0.99)]);
    }

    private static List<double> Drive(ServerProcesses servers, BattleCatalog catalog, string prefix, int players, int inFlight)
    {
        var clock = Stopwatch.StartNew();
        var active = new List<LoadClient>();
        var latencies = new List<double>();
        int started = 0;
        int done = 0;
        while (done < players)
        {
            while (active.Count < inFlight && started < players)
            {
                active.Add(new LoadClient(prefix + started, servers.Gateways[started % servers.Gateways.Count], catalog, stayConnected: false));
                started++;
            }
            foreach (LoadClient c in active)
            {
                c.Step();
            }
            for (int i = active.Count - 1; i >= 0; i--)
            {
                LoadClient c = active[i];
                if (c.Failure != null)
                {
                    throw new InvalidOperationException($"{c.Account}: {c.Failure}");
                }
                if (c.Done)
                {
                    latencies.AddRange(c.Latencies);
                    c.Dispose();
                    active.RemoveAt(i);
                    done++;
                }
            }
            if (clock.Elapsed > TimeSpan.FromMinutes(3))
            {
                throw new TimeoutException($"{done} of {players} players done in 3 minutes");
            }
        }
        return latencies;
    }

    // Resident memory (the sum over the processes) once Connected clients are connected and logged in.
    private static double Memory(ServerProcesses servers, BattleCatalog catalog, string prefix)
    {
        var clients = Enumerable.Range(0, Connected)
            .Select(i => new LoadClient(prefix + i, servers.Gateways[i % servers.Gateways.Count], catalog, stayConnected: true)).ToList();
        var clock = Stopwatch.StartNew();
        while (clients.Any(c => !c.LoggedIn))
        {
            foreach (LoadClient c in clients)
            {
                c.Step();
                if (c.Failure != null)
                {
                    throw new InvalidOperationException($"{c.Account}: {c.Failure}");
                }
            }
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new TimeoutException("the clients did not all log in");
            }
        }
        GC.Collect();
        Thread.Sleep(1000);
        double mib = servers.ResidentMiB().Sum();
        clients.ForEach(c => c.Dispose());
        return mib;
    }
}
