/*
 * Runs CopyCommand against a small project built in a temporary folder and checks its exit codes,
 * its output and the files on disk. The constructor lays out a project and a separate outside
 * folder that no copy may reach. Tests write a settings file inside the project, pass its path to
 * Run, which captures the console, and then inspect what came back. Exit code 0 means success, 1 a
 * refused or failed run, and 2 wrong arguments.
 */
using Zanvoria.Pack.Copy;

namespace Zanvoria.Pack.Tests;

/// <summary>The copy command: listed project files reach their places, and nothing at all is written when a copy is refused.</summary>
public sealed class CopyCommandTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zanvoria-copy-").FullName;
    private readonly string _project;
    private readonly string _outside;

    /// <summary>
    /// The three project files account for the "3 files" in the output checks. The file in the
    /// outside folder is the bait for copies that try to leave the project.
    /// </summary>
    public CopyCommandTests()
    {
        _project = Directory.CreateDirectory(Path.Combine(_root, "project")).FullName;
        _outside = Directory.CreateDirectory(Path.Combine(_root, "outside")).FullName;
        Write("project/game/scenes/Init.json", "{ \"init\": 1 }");
        Write("project/game/scenes/sub/Battle.json", "{ \"battle\": 2 }");
        Write("project/tools/game.proto", "syntax = \"proto3\";");
        Write("outside/secret.txt", "not the project's");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Files_and_folders_are_copied_and_unchanged_ones_are_not_written_again()
    {
        // Roots are relative to the folder of the settings file, project/game. So ".." is the
        // project and "../../out" is the out folder beside it.
        string settings = Settings("..", "../../out", ("game/scenes", "Scenes"), ("tools/game.proto", "shared/proto/game.proto"));

        var (code, output) = Run(settings);

        // The captured output is passed as the failure message, so a failed run shows what the
        // command said.
        Assert.True(code == 0, output);
        Assert.Equal("{ \"init\": 1 }", File.ReadAllText(Path.Combine(_root, "out/Scenes/Init.json")));
        Assert.Equal("{ \"battle\": 2 }", File.ReadAllText(Path.Combine(_root, "out/Scenes/sub/Battle.json")));
        Assert.Equal("syntax = \"proto3\";", File.ReadAllText(Path.Combine(_root, "out/shared/proto/game.proto")));
        Assert.Contains("3 files: 3 copied, 0 unchanged", output);

        // The new text has the same length as the old one, so a comparison by file size alone
        // would miss the change.
        Write("project/game/scenes/Init.json", "{ \"init\": 3 }");
        (code, output) = Run(settings);

        Assert.True(code == 0, output);
        Assert.Contains("3 files: 1 copied, 2 unchanged", output);
        Assert.Equal("{ \"init\": 3 }", File.ReadAllText(Path.Combine(_root, "out/Scenes/Init.json")));
        // No *.copy-tmp file may be left among the targets after a finished run.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(_root, "out"), "*.copy-tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The bad entry is put second, after a valid one, hence "copy 2" in the messages. Some paths
    /// leave by their text alone: "game/../../outside" climbs out although it starts inside. The
    /// link-out rows look harmless as text and are caught only by following the link. The
    /// "Scenes/Init.json" row collides with a file that copy 1 yields by expanding its folder.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // From, to, what the error says.
        { "/etc/hostname", "x", "copy 2: from \"/etc/hostname\" is an absolute path" },
        { "../outside/secret.txt", "x", "copy 2: from \"../outside/secret.txt\" leaves" },
        { "game/../../outside", "x", "leaves" },
        { "tools/game.proto", "../../escaped.proto", "copy 2: to \"../../escaped.proto\" leaves" },
        { "tools/game.proto", "/tmp/escaped.proto", "is an absolute path" },
        { "game/missing.json", "x", "copy 2: from \"game/missing.json\": there is no such file or folder" },
        { "tools/game.proto", "Scenes/Init.json", "Init.json is already the target of copy 1" },
        { "link-out/secret.txt", "x", "leads out of" },
        { "tools/game.proto", "link-out/escaped.proto", "leads out of" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_copy_stops_the_whole_run_before_anything_is_written(string from, string to, string error)
    {
        // One link in the project and one in the destination both lead to the outside folder, for
        // the rows that read and write through them. They exist in the other rows too, so the
        // final checks can be the same for all.
        File.CreateSymbolicLink(Path.Combine(_project, "link-out"), _outside);
        Directory.CreateDirectory(Path.Combine(_root, "out"));
        File.CreateSymbolicLink(Path.Combine(_root, "out", "link-out"), _outside);
        string settings = Settings("..", "../../out", ("game/scenes", "Scenes"), (from, to));

        var (code, output) = Run(settings);

        Assert.True(code == 1, output);
        Assert.Contains("nothing was copied", output);
        Assert.Contains(error, output);
        // Copy 1 is valid and would have made a Scenes folder. Its absence shows that the whole
        // list is checked before the first write.
        Assert.Equal(["link-out"], Directory.EnumerateFileSystemEntries(Path.Combine(_root, "out")).Select(Path.GetFileName));
        Assert.Equal(["secret.txt"], Directory.EnumerateFileSystemEntries(_outside).Select(Path.GetFileName));
    }

    [Fact]
    public void A_copy_onto_its_own_source_is_refused()
    {
        // Both roots are the project, so the two equal relative paths name one file.
        string settings = Settings("..", "..", ("tools/game.proto", "tools/game.proto"));

        var (code, output) = Run(settings);

        Assert.Equal(1, code);
        Assert.Contains("is both copied from and copied to", output);
    }

    /// <summary>
    /// The rows go from text that is not JSON, through a wrong outer type and missing members, to
    /// well-formed settings whose project folder does not exist.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "are not valid JSON")]
    [InlineData("[]", "must hold an object")]
    [InlineData("{ \"projectRoot\": \"..\", \"destinationRoot\": \"../out\" }", "\"copies\" must be a list")]
    [InlineData("{ \"projectRoot\": \"..\", \"destinationRoot\": \"../out\", \"copies\": [ { \"from\": \"a\" } ] }", "copy 1: \"to\" must be a non-empty text")]
    [InlineData("{ \"projectRoot\": \"../nowhere\", \"destinationRoot\": \"../out\", \"copies\": [] }", "does not exist")]
    public void Bad_settings_are_refused_saying_what_is_wrong(string text, string error)
    {
        string settings = Write("project/game/copy.settings.json", text);

        var (code, output) = Run(settings);

        Assert.Equal(1, code);
        Assert.Contains(error, output);
    }

    [Fact]
    public void Missing_settings_and_bad_arguments_are_told_apart()
    {
        // A settings file that is not there is a failed run (1), while an unknown option or an
        // option without its value is a usage error (2).
        Assert.Equal(1, Run(Path.Combine(_root, "none.json")).Code);
        Assert.Equal(2, CopyCommand.Run(["--bogus"]));
        Assert.Equal(2, CopyCommand.Run(["--settings"]));
        Assert.Equal(0, CopyCommand.Run(["--help"]));
    }

    /// <summary>
    /// The parameter names projectRoot and destinationRoot become the JSON keys through the
    /// anonymous object, so renaming them would change the settings file. The folder it is written
    /// to decides what relative roots mean.
    /// </summary>
    private string Settings(string projectRoot, string destinationRoot, params (string From, string To)[] copies) =>
        Write("project/game/copy.settings.json", System.Text.Json.JsonSerializer.Serialize(new
        {
            projectRoot,
            destinationRoot,
            copies = copies.Select(c => new { from = c.From, to = c.To }),
        }));

    /// <summary>
    /// Takes a path relative to the test root, creates missing parent folders, replaces an existing
    /// file and returns the full path.
    /// </summary>
    private string Write(string path, string text)
    {
        string full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    private static (int Code, string Output) Run(string settings)
    {
        var output = new StringWriter();
        // Console streams are shared by the whole process, so the old ones are kept and put back
        // even if the command throws. Both streams go to one writer, so callers need not know
        // which one a message used.
        TextWriter stdout = Console.Out, stderr = Console.Error;
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            // Tuple parts are evaluated from left to right: the command has finished before its
            // output is read.
            return (CopyCommand.Run(["--settings", settings]), output.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }
}
