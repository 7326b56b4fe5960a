using Zanvoria.GameServer;

const string Usage = """
    Zanvoria reference game server: accepts game clients on 127.0.0.1 over reliable UDP.

    Usage: Zanvoria.GameServer [--port N] [--tables DIR] [--write-descriptors FILE] [--help]

      --port N                   UDP port to listen on (default 15940; 0 picks a free port;
                                 --game-port N says the same, as the client's option does)
      --write-descriptors FILE   write the script messages' descriptor set (game.proto compiled,
                                 for the scripts' "pb2" module) to FILE and exit
      --tables DIR               content folder whose Tables/ hold the battle tables (built by
                                 zanvoria-pack tables); without it the server offers no battles
      --help                     show this text

    The connection key is read from the environment variable ZANVORIA_CONNECTION_KEY
    and defaults to the client's default key. Stop the server with Ctrl+C.
    """;

int port = GameServerSettings.DefaultPort;
string? tables = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        case "--write-descriptors" when i + 1 < args.Length:
            try
            {
                File.WriteAllBytes(args[i + 1], ScriptMessages.DescriptorSet());
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot write the descriptor set to {args[i + 1]}: {e.Message}");
                return 1;
            }
        case "--port" or "--game-port" when i + 1 < args.Length && int.TryParse(args[i + 1], out int p) && p is >= 0 and <= 65535:
            port = p;
            i++;
            break;
        case "--tables" when i + 1 < args.Length:
            tables = Path.GetFullPath(args[++i]).TrimEnd('/') + "/";
            break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option \"{args[i]}\".");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

var settings = new GameServerSettings { TablesFolder = tables };
string? key = Environment.GetEnvironmentVariable(GameServerSettings.KeyVariable);
if (!string.IsNullOrEmpty(key))
{
    settings.ConnectionKey = key;
}

using var host = new GameServerHost(settings);
try
{
    host.Start(port);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Set();
};
stop.Wait();
return 0;
