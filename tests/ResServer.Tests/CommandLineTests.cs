/*
 * Starts the server program once per case with DotnetRun and checks its exit code and a fragment
 * of its combined output. The cases show the codes in use: 0 for help, 2 for refused arguments and
 * 1 when the arguments are valid but the folder cannot be served.
 */
namespace Zanvoria.ResServer.Tests;

/// <summary>zanvoria-resserver's options, through the built program.</summary>
public sealed class CommandLineTests : IDisposable
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "zanvoria-resserver.dll");

    private readonly string folder = Directory.CreateTempSubdirectory("zan-resserver-options-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The arguments, the exit code, and a line the output holds.
    public static TheoryData<string[], int, string> Cases => new()
    {
        { ["--help"], 0, "Usage: zanvoria-resserver [--folder DIR] [--port N]" },
        { ["-h"], 0, "--port N       port on 127.0.0.1 (default: 8660, the client's default resource address;" },
        { ["--res-port", "65536"], 2, "error: --port needs a number from 0 to 65535 (try --help)" },
        { ["--port", "65536"], 2, "error: --port needs a number from 0 to 65535 (try --help)" },
        { ["--port", "-1"], 2, "error: --port needs a number from 0 to 65535 (try --help)" },
        { ["--port", "many"], 2, "error: --port needs a number from 0 to 65535 (try --help)" },
        { ["--port"], 2, "'--port'" },
        { ["--folder", ""], 2, "error: --folder needs a folder (try --help)" },
        { ["--serve"], 2, "'--serve'" },
        { ["--folder", "no-such-folder", "--port", "0"], 1, "error: Cannot serve" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OptionsAreReadOrRefusedWithTheirReason(string[] arguments, int exitCode, string line)
    {
        // The static cases cannot know this instance's temporary folder, so the placeholder name
        // is swapped here for a path inside it, which is empty, so the path does not exist.
        var (code, output) = DotnetRun.Run(Program, TimeSpan.FromSeconds(60), arguments.Select(a => a == "no-such-folder" ? Path.Combine(folder, a) : a).ToArray());

        // Assert.True carries a message of its own, so a wrong code is shown with what the program
        // printed.
        Assert.True(code == exitCode, $"exit code {code}, not {exitCode}:\n{output}");
        Assert.Contains(line, output);
    }
}
