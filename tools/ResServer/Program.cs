using System.CommandLine;
using System.Globalization;
using Zanvoria.ResServer;
using Zanvoria.Tools;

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

var folderOption = new Option<string>("--folder")
{
    DefaultValueFactory = _ => "build/server",
    CustomParser = result => ToolCommandLine.NonEmpty(result, "a folder"),
};
var portOption = new Option<int>("--port")
{
    DefaultValueFactory = _ => 8660,
    CustomParser = result =>
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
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
    var stop = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop.Set();
    };
    stop.Wait();
    return 0;
}

