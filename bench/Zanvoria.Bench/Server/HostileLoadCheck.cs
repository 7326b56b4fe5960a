using System.Net;
using System.Net.Sockets;
using Zanvoria.Battle.Rules;
using Zanvoria.Bench.Battle;

namespace Zanvoria.Bench.Server;

/// <summary>
/// Honest players' latency with and without 50 senders spraying garbage datagrams at the same gateway: the p99 with
/// garbage against the quiet one, measured once on a fresh server; then a round after the garbage, in which every
/// player must connect.
/// </summary>
internal static class HostileLoadCheck
{
    private const int Senders = 50;

    public static int Run(string dll)
    {
        string tables = BattleTablesFolder.Build();
        BattleCatalog catalog = ZanBattle.BattleRulesContent.Load(tables).Catalog;
        using var servers = ServerProcesses.Start(1, Path.GetFullPath(dll), _ =>
            ["--game-port", "0", "--tables", tables, "--data", Directory.CreateTempSubdirectory("zv-bench-hostile-").FullName]);
        var (_, quietP50, quietP99) = GameServerLoadCheck.Load(servers, catalog, "quiet-");
        long sent = 0;
        using var stop = new CancellationTokenSource();
        Task spray = Task.Run(() => sent = Spray(servers.Gateways[0], stop.Token));
        var (_, p50, p99) = GameServerLoadCheck.Load(servers, catalog, "beside-");
        stop.Cancel();
        spray.GetAwaiter().GetResult();
        Console.WriteLine($"quiet p50 {quietP50:0.00} ms p99 {quietP99:0.00} ms; beside {Senders} garbage senders " +
                          $"({sent} datagrams) p50 {p50:0.00} ms p99 {p99:0.00} ms = {p99 / quietP99:0.00}x the quiet p99");
        // The senders' ports go back to the system, and new players may be given them: every one must still connect.
        var (_, afterP50, afterP99) = GameServerLoadCheck.Load(servers, catalog, "after-");
        Console.WriteLine($"after the garbage: p50 {afterP50:0.00} ms p99 {afterP99:0.00} ms, every player connected");
        return 0;
    }

    private static long Spray(IPEndPoint gateway, CancellationToken stop)
    {
        var sockets = Enumerable.Range(0, Senders).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToList();
        var random = new Random(11);
        long sent = 0;
        byte[] garbage = new byte[200];
        while (!stop.IsCancellationRequested && sent < 50_000_000)
        {
            random.NextBytes(garbage);
            sockets[(int)(sent % Senders)].Send(garbage, random.Next(1, garbage.Length), gateway);
            sent++;
        }
        sockets.ForEach(s => s.Dispose());
        return sent;
    }
}
