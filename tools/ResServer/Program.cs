/*
 * Runs the resource server as a console program. The top-level statements define and parse the two
 * options and hand them to Serve, which starts a ResServerHost and then blocks until a signal
 * arrives. The signal handler only records the signal and sets an event; the waiting thread wakes,
 * reports and returns, and leaving Serve disposes the host.
 */
using System.CommandLine;
using System.Globalization;
using System.Runtime.InteropServices;
using Zanvoria.ResServer;
using Zanvoria.Tools;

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

var folderOption = new Option<string>("--folder")
{
    DefaultValueFactory = _ => "out/server",
    CustomParser = result => ToolCommandLine.NonEmpty(result, "a folder"),
};
// Two names for one option, so the value is read and checked in the same way under either.
var portOption = new Option<int>("--port", "--res-port")
{
    DefaultValueFactory = _ => 8660,
    CustomParser = result =>
    {
        // Takes the last token when there are several; with none, the empty text fails the parse
        // below and gives the same error.
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
        // NumberStyles.None admits digits only, so "-1", "+80" and " 80" are refused, as is 65536.
        // Zero passes and lets the system pick a free port.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value <= 65535)
        {
            return value;
        }
        result.AddError("--port needs a number from 0 to 65535");
        return 0;
    },
};
var command = new RootCommand("serves a published resource folder for the client's hot update") { folderOption, portOption };
command.SetAction(parsed => Serve(parsed.GetValue(folderOption)!, parsed.GetValue(portOption)));
return ToolCommandLine.Run(command, Usage, args);

static int Serve(string folder, int port)
{
    // Disposed on both exits; after a failed start there is nothing running and Dispose does
    // nothing.
    using var server = new ResServerHost();
    try
    {
        // Returns once the server is listening. A missing folder and a failed bind both arrive as
        // IOException, the one type caught here.
        server.Start(folder, port);
    }
    catch (IOException e)
    {
        Console.Error.WriteLine("error: " + e.Message);
        return 1;
    }
    // Printed after the start because BaseUrl holds the port actually bound, which differs from
    // the argument when that was 0.
    Console.WriteLine($"Serving {server.Folder} at {server.BaseUrl}");
    // Ctrl+C and a service manager's stop both end the server the same way: the listener closes, the exit code is 0.
    using var stop = new ManualResetEventSlim();
    PosixSignal received = 0;
    void Stop(PosixSignalContext context)
    {
        // Cancels the signal's default action, which would end the process before Serve could
        // finish and dispose the host.
        context.Cancel = true;
        // Set before the event, so the waiting thread reads the right signal once it wakes.
        received = context.Signal;
        stop.Set();
    }
    using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
    using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
    {
        stop.Wait();
    }
    // Reads Folder while the host still exists; disposal on return sets it to null.
    Console.WriteLine($"{received} received: stopped serving {server.Folder}");
    return 0;
}

