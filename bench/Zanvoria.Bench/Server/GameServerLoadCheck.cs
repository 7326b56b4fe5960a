using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Zanvoria.Battle.Rules;
using Zanvoria.Bench.Battle;

namespace Zanvoria.Bench.Server;

/// <summary>
/// Logins plus one battle report each, per second, with p50 and p99 of the requests, and the server's memory with
/// 1,000 clients connected and logged in: the landed single-process server, this server as one process (its SQLite
/// store, and given a PostgreSQL connection string also on PostgreSQL) and as a cluster of three on PostgreSQL, side by
/// side in one run, alternated round by round. Each round starts the servers afresh, measures their memory at 1,000
/// clients, warms them up, then times a run at each of two loads (players in flight at once, over all gateways), so a
/// server whose requests wait for its own update period is also measured where it is busy. The processor time the
/// load generator and the servers used is printed beside, to show which one was saturated.
/// </summary>
internal static class GameServerLoadCheck
{
    private const int Rounds = 3;
    private const int Players = 12000;
    private const int WarmUpPlayers = 3000;
    private const int Connected = 1000;
    private const int Drivers = 4;
    private static readonly int[] Loads = [300, 900];

    /// <param name="baselineDll">The landed server's executable.</param>
    /// <param name="dll">This server's executable, from its own build folder.</param>
    public static int Run(string baselineDll, string dll, string? cluster)
    {
        (baselineDll, dll) = (Path.GetFullPath(baselineDll), Path.GetFullPath(dll));
        string tables = BattleTablesFolder.Build();
        BattleCatalog catalog = ZanBattle.BattleContent.Load(tables).Catalog;
        var variants = new List<(string Name, int Count, string Dll, Func<int, string[]> Args)>
        {
            ("landed server", 1, baselineDll, _ => ["--port", "0", "--tables", tables]),
            ("one, SQLite", 1, dll, run => ["--game-port", "0", "--tables", tables, "--data", Fresh("zv-bench-data-" + run)]),
        };
        if (cluster != null)
        {
            variants.Add(("one, PostgreSQL", 1, dll, _ => ["--game-port", "0", "--tables", tables, "--cluster", cluster]));
            variants.Add(("three, PostgreSQL", 3, dll, _ => ["--game-port", "0", "--tables", tables, "--cluster", cluster]));
        }
        var rates = new Dictionary<(string Variant, int Load), List<double>>();
        int run = 0;
        for (int round = 1; round <= Rounds; round++)
        {
            foreach (var v in variants)
            {
                run++;
                using var servers = ServerProcesses.Start(v.Count, v.Dll, _ => v.Args(run));
                double mib = Memory(servers, catalog, $"m{run}-");
                Load(servers, catalog, $"w{run}-", WarmUpPlayers, Loads[0]);
                Console.WriteLine($"{v.Name,-17} round {round}: memory at {Connected} clients {mib,5:0} MiB");
                foreach (int load in Loads)
                {
                    TimeSpan clientBefore = Process.GetCurrentProcess().TotalProcessorTime;
                    TimeSpan serversBefore = servers.ProcessorTime();
                    TimeSpan databaseBefore = DatabaseProcessorTime(cluster);
                    var clock = Stopwatch.StartNew();
                    var (rate, p50, p99) = Load(servers, catalog, $"r{run}-{load}-", Players, load);
                    double wall = clock.Elapsed.TotalSeconds;
                    double clientCores = (Process.GetCurrentProcess().TotalProcessorTime - clientBefore).TotalSeconds / wall;
                    double serverSeconds = (servers.ProcessorTime() - serversBefore).TotalSeconds;
                    double databaseSeconds = (DatabaseProcessorTime(cluster) - databaseBefore).TotalSeconds;
                    Add(rates, (v.Name, load), rate);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {load,4} in flight: {rate,6:0} logins+reports/s  p50 {p50,6:0.00} ms  p99 {p99,7:0.00} ms  " +
                        $"cores used: servers {serverSeconds / wall,4:0.0}, PostgreSQL {databaseSeconds / wall,4:0.0}, load generator {clientCores,4:0.0} " +
                        $"of {Environment.ProcessorCount}; server and database processor time {(serverSeconds + databaseSeconds) * 1e6 / Players,5:0} µs a player"));
                }
            }
        }
        Console.WriteLine();
        foreach (int load in Loads)
        {
            Console.WriteLine($"{load} players in flight (min / median of {Rounds} rounds, each against the same round's run):");
            foreach (var v in variants.Skip(1))
            {
                Ratio(rates, v.Name, "landed server", load);
            }
            if (cluster != null)
            {
                Ratio(rates, "three, PostgreSQL", "one, SQLite", load);
                Ratio(rates, "three, PostgreSQL", "one, PostgreSQL", load);
            }
        }
        return 0;
    }

    private static void Add(Dictionary<(string, int), List<double>> rates, (string, int) key, double rate)
    {
        if (!rates.TryGetValue(key, out var list))
        {
            rates[key] = list = new List<double>();
        }
        list.Add(rate);
    }

    private static void Ratio(Dictionary<(string, int), List<double>> rates, string name, string against, int load)
    {
        var ratios = rates[(name, load)].Zip(rates[(against, load)], (a, b) => a / b).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name} / {against}: {ratios[0]:0.00}x / {ratios[ratios.Count / 2]:0.00}x  (rates {string.Join(", ", rates[(name, load)].Select(r => r.ToString("0", CultureInfo.InvariantCulture)))}/s)"));
    }

    // Processor time of the benchmark's PostgreSQL server: its main process (the one started with "-p <port>") and
    // the processes it started, read from /proc, where user and system time are counted in ticks of 1/100 s.
    private static TimeSpan DatabaseProcessorTime(string? cluster)
    {
        if (cluster == null || Regex.Match(cluster, @"Port=(\d+)") is not { Success: true } port)
        {
            return TimeSpan.Zero;
        }
        var stats = new Dictionary<int, (int Parent, long Ticks, string Command)>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                if (!int.TryParse(Path.GetFileName(dir), out int pid) || File.ReadAllText(Path.Combine(dir, "comm")).Trim() != "postgres")
                {
                    continue;
                }
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                stats[pid] = (int.Parse(fields[1], CultureInfo.InvariantCulture),
                    long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture),
                    File.ReadAllText(Path.Combine(dir, "cmdline")));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A process that ended meanwhile.
            }
        }
        var main = stats.Where(s => s.Value.Command.Contains("\0-p\0" + port.Groups[1].Value + "\0", StringComparison.Ordinal)).Select(s => s.Key).ToHashSet();
        long ticks = stats.Where(s => main.Contains(s.Key) || main.Contains(s.Value.Parent)).Sum(s => s.Value.Ticks);
        return TimeSpan.FromSeconds(ticks / 100.0);
    }

    private static string Fresh(string name) => Directory.CreateTempSubdirectory(name).FullName;

    /// <summary>
    /// <paramref name="players"/> players log in and report one battle each, at most <paramref name="inFlight"/> at
    /// once, spread over the gateways and over Drivers threads, each stepping its own players.
    /// </summary>
    internal static (double Rate, double P50, double P99) Load(ServerProcesses servers, BattleCatalog catalog, string prefix,
        int players = 3000, int inFlight = 300)
    {
        var clock = Stopwatch.StartNew();
        var latencies = new List<double>[Drivers];
        Parallel.For(0, Drivers, new ParallelOptions { MaxDegreeOfParallelism = Drivers }, driver =>
        {
            latencies[driver] = Drive(servers, catalog, prefix + driver + "-", players / Drivers, inFlight / Drivers);
        });
        double seconds = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToList();
        return (players / Drivers * Drivers / seconds, all[all.Count / 2], all[(int)(all.Count * 0.99)]);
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
        // The clients keep answering the servers for a second while the servers settle.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed < TimeSpan.FromSeconds(1))
        {
            clients.ForEach(c => c.Step());
            Thread.Sleep(10);
        }
        double mib = servers.ResidentMiB().Sum();
        clients.ForEach(c => c.Dispose());
        return mib;
    }
}
