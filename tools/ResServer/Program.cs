/*
 * Turns the command line into a folder and a port, then runs a ResServerHost on them until Ctrl+C.
 * Bad arguments return before a server is created. After the start the main thread blocks on an
 * event that the Ctrl+C handler sets.
 */
using System.Globalization;
using Zanvoria.ResServer;

const string Usage = """
    zanvoria-resserver: serves a published resource folder for the client's hot update.

    Usage: zanvoria-resserver [--folder DIR] [--port N]

      --folder DIR   the published folder holding version.txt, files.txt and files.txt.sig
                     (default: build/server)
      --port N       port on 127.0.0.1 (default: 8660, the client's default resource address)
      --help         show this text

    The server listens on 127.0.0.1 only and runs until interrupted (Ctrl+C).
    Exit codes: 0 stopped, 1 could not serve, 2 bad arguments.
    """;

string folder = "build/server";
int port = 8660;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop doesn't read it as an option; null when nothing follows.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        case "--folder":
            folder = Next() ?? "";
            break;
        case "--port":
            // NumberStyles.None rejects signs and spaces, so "-1" fails to parse and just the
            // upper bound needs a check.
            if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
            {
                Console.Error.WriteLine("error: --port needs a number from 0 to 65535 (try --help)");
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
    // A missing folder lands here too, as DirectoryNotFoundException derives from IOException.
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
Console.WriteLine($"Serving {server.Folder} at {server.BaseUrl}");
var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Keeps the process alive, so Wait returns and the using disposes the server.
    e.Cancel = true;
    stop.Set();
};
stop.Wait();
return 0;
