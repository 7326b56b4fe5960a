using System.Globalization;
using System.Runtime.InteropServices;
using Zanvoria.ResServer;

const string Usage = """
    zanvoria-resserver: serves a published resource folder for the client's hot update.

    Usage: zanvoria-resserver [--folder DIR] [--port N]

      --folder DIR   the published folder holding version.txt, files.txt and files.txt.sig
                     (default: out/server, where the build publishes)
      --port N       port on 127.0.0.1 (default: 8660, the client's default resource address;
                     --res-port N says the same, as the client's option does)
      --help         show this text

    The server listens on 127.0.0.1 only and runs until interrupted (Ctrl+C) or stopped (SIGTERM).
    Exit codes: 0 stopped, 1 could not serve, 2 bad arguments.
    """;

string folder = "out/server";
int port = 8660;
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    string option = args[i];
    switch (option)
    {
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        case "--folder":
            folder = Next() ?? "";
            break;
        case "--port" or "--res-port":
            if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
            {
                Console.Error.WriteLine($"error: {option} needs a number from 0 to 65535 (try --help)");
                return 2;
            }
            break;
        default:
            Console.Error.WriteLine($"error: unknown option {args[i]} (try --help)");
            return 2;
    }
}
if (folder.Length == 0)
{
    Console.Error.WriteLine("error: --folder needs a folder (try --help)");
    return 2;
}

using var server = new ResServerHost();
try
{
    server.Start(folder, port);
}
catch (IOException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
Console.WriteLine($"Serving {server.Folder} at {server.BaseUrl}");
// Ctrl+C and a service manager's stop both end the server the same way: the listener closes, the exit code is 0.
using var stop = new ManualResetEventSlim();
PosixSignal received = 0;
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    received = context.Signal;
    stop.Set();
}
using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
{
    stop.Wait();
}
Console.WriteLine($"{received} received: stopped serving {server.Folder}");
return 0;
