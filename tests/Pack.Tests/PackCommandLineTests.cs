/*
 * Starts the built zanvoria-pack program as a separate process for each row of Cases and checks
 * its exit code and a piece of its output. The rows fix the convention: 0 for help, 2 for
 * arguments that are refused, 1 for well-formed arguments whose input cannot be used. A refusal
 * also points to the help of the command concerned, such as "try tables --help".
 */
namespace Zanvoria.Pack.Tests;

/// <summary>zanvoria-pack's options, its own (building the bundles) and its commands', through the built program.</summary>
public sealed class PackCommandLineTests : IDisposable
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "zanvoria-pack.dll");

    /// <summary>
    /// Starts out empty, so a path to "no-such-folder" inside it is sure not to exist.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zan-pack-options-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The arguments, the exit code, and a line the output holds.
    public static TheoryData<string[], int, string> Cases => new()
    {
        { ["--help"], 0, "Usage: zanvoria-pack [--source DIR] [--out DIR] [--ext .EXT] [--quiet]" },
        { ["--help"], 0, "--ext .EXT     bundle file extension (default: the client's, .zv)" },
        { ["--ext", "zv"], 2, "error: --ext needs an extension such as .zv (try --help)" },
        { ["--ext", "."], 2, "error: --ext needs an extension such as .zv (try --help)" },
        { ["--source", ""], 2, "error: --source needs a folder (try --help)" },
        { ["--out", ""], 2, "error: --out needs a folder (try --help)" },
        { ["--loud"], 2, "'--loud'" },
        { ["--source", "no-such-folder", "--out", "out", "--quiet"], 1, "error: source folder" },
        { ["--version"], 2, "'--version'" },
        { ["tables", "--help"], 0, "Usage: zanvoria-pack tables [--source DIR] [--out DIR]" },
        { ["tables", "--source", ""], 2, "error: --source needs a folder (try tables --help)" },
        { ["tables", "--to", "out"], 2, "(try tables --help)" },
        { ["publish"], 2, "'--version' is required. (try publish --help)" },
        { ["publish", "--version", "1.0.0", "--content", "no-such-folder"], 1, "error: content folder" },
        { ["publish", "--version", "1.0.0", "--key", ""], 2, "error: --key needs a file (try publish --help)" },
        { ["copy", "--settings"], 2, "'--settings'. (try copy --help)" },
        { ["copy", "--settings", "no-such-folder"], 1, "error: copy settings" },
        { ["messages", "--help"], 0, "Usage: zanvoria-pack messages [--out FILE]" },
        { ["messages", "--out", ""], 2, "error: --out needs a file (try messages --help)" },
        { ["release-settings", "--help"], 0, "Usage: zanvoria-pack release-settings --settings FILE --out FILE [--key FILE]" },
        { ["release-settings", "--out", "out"], 2, "'--settings' is required. (try release-settings --help)" },
        { ["release-settings", "--settings", "no-such-folder", "--out", "out"], 1, "error:" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OptionsAreReadOrRefusedWithTheirReason(string[] arguments, int exitCode, string line)
    {
        // Swaps the two placeholder names for paths in the temporary folder, so a run cannot touch
        // the working directory. Only whole arguments match: "out" is replaced, while "--out"
        // passes unchanged.
        string[] inFolder = arguments.Select(a => a is "no-such-folder" or "out" ? Path.Combine(folder, a) : a).ToArray();
        var (code, output) = DotnetRun.Run(Program, TimeSpan.FromSeconds(60), inFolder);

        // Assert.True is used instead of Assert.Equal so that a wrong exit code is reported
        // together with the program's whole output.
        Assert.True(code == exitCode, $"exit code {code}, not {exitCode}:\n{output}");
        Assert.Contains(line, output);
    }
}
