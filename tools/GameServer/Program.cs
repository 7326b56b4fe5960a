/*
 * Runs the game server as a console process, from command line to exit code. The options are
 * parsed into GameServerSettings, the connection key is taken from the environment, and the host
 * is started on the game port. The main thread then waits on one event, which Ctrl+C and SIGTERM
 * both set, before it stops the host. The exit code is 0 after a normal stop, 1 when the start
 * fails with InvalidOperationException and 2 for a bad command line.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Zanvoria.GameServer;
using Zanvoria.GameServer.Operations;

var gamePort = new Option<int>("--game-port", "--port")
{
    Description = $"UDP port the game clients connect to (default {GameServerSettings.DefaultPort}; 0 picks a free port)",
    DefaultValueFactory = _ => GameServerSettings.DefaultPort,
};
var tables = new Option<DirectoryInfo?>("--tables")
{
    Description = "content folder whose Tables/ hold the battle tables (built by zanvoria-pack tables); without it the server offers no battles",
};
var data = new Option<DirectoryInfo?>("--data")
{
    Description = "folder of the embedded player store (default: server-data in the working folder)",
};
var cluster = new Option<string?>("--cluster")
{
    Description = "PostgreSQL connection string: join the cluster whose membership and players are kept there, instead of the embedded store",
};
var siloPort = new Option<int>("--silo-port")
{
    Description = "TCP port the silo talks to the other silos on (default: a free port)",
};
var httpPort = new Option<int?>("--http-port")
{
    Description = "loopback HTTP port of /health and /metrics (0 picks a free port; default: none)",
};
var battleSeed = new Option<ulong?>("--battle-seed")
{
    Description = "seed of every battle's random stream, for reproducible runs (battle ids stay unique)",
};
var root = new RootCommand("""
    Zanvoria game server: accepts game clients on 127.0.0.1 over reliable UDP and keeps their players.
    The connection key is read from the environment variable ZANVORIA_CONNECTION_KEY and defaults to the
    client's default key. Stop the server with Ctrl+C or SIGTERM: it finishes what is in flight first.
    """)
{
    gamePort, tables, data, cluster, siloPort, httpPort, battleSeed,
};

ParseResult parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine(error.Message);
    }
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}
// The root command is given no action of its own, so Invoke serves here to print the help; an
// ordinary run goes on and reads the parsed values.
if (parsed.Action is not null && parsed.CommandResult.Command == root && args.Any(a => a is "--help" or "-h" or "-?"))
{
    return parsed.Invoke();
}

// TablesFolder ends in exactly one slash, because "Tables/" is appended to it directly:
// /srv/content and /srv/content/ both become /srv/content/.
var settings = new GameServerSettings
{
    TablesFolder = parsed.GetValue(tables) is { } t ? t.FullName.TrimEnd('/') + "/" : null,
    DataFolder = parsed.GetValue(data)?.FullName ?? Path.Combine(Environment.CurrentDirectory, "server-data"),
    ClusterConnection = parsed.GetValue(cluster),
    SiloPort = parsed.GetValue(siloPort),
    HttpPort = parsed.GetValue(httpPort),
    BattleSeed = parsed.GetValue(battleSeed),
};
string? key = Environment.GetEnvironmentVariable(GameServerSettings.KeyVariable);
// An empty variable counts as unset and leaves the default key in place.
if (!string.IsNullOrEmpty(key))
{
    settings.ConnectionKey = key;
}

using var stop = new ManualResetEventSlim();
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    // Cancels the default handling, which would end the process before the host is stopped below;
    // the handler just sets the event and returns.
    context.Cancel = true;
    stop.Set();
});
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Set();
};

// Declared before the host because using variables are disposed in reverse order: the host can
// still log while it is disposed, and then the log writes out what is queued.
using var log = new QueuedLineWriter(Console.OpenStandardOutput());
using var host = new GameServerHost(settings, log);
try
{
    host.Start(parsed.GetValue(gamePort));
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
stop.Wait();
host.Stop();
return 0;
