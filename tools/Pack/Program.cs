/*
 * Builds the game's asset bundles from the command line and hands the other jobs of the tool to
 * their own command classes. The first argument decides: a known command name passes the remaining
 * arguments on and returns that command's exit code, and anything else is parsed as options of the
 * bundle build. The build path runs through the root command into Build, which drives
 * ContentBuilder and turns its outcome into a summary line and an exit code.
 */
using System.CommandLine;
using System.Globalization;
using Zanvoria.Pack;
using Zanvoria.Tools;

// The name is compared exactly and only in first place, so "Publish" or "--quiet publish" falls
// through to the bundle build's own parser. The slice drops the name: "publish --version 1.0.0"
// hands on just "--version" and "1.0.0".
if (args.Length > 0 && args[0] == "publish")
{
    return Zanvoria.Pack.Publish.PublishCommand.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "copy")
{
    return Zanvoria.Pack.Copy.CopyCommand.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "release-settings")
{
    return Zanvoria.Pack.Release.ReleaseSettingsCommand.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "messages")
{
    return Zanvoria.Pack.Schema.MessagesCommand.Run(args[1..]);
}
if (args.Length > 0 && args[0] == "tables")
{
    return Zanvoria.Pack.Tables.TablesCommand.Run(args[1..]);
}

// This text goes through string.Format, which fills {0} with the default extension, so a literal
// brace added here has to be doubled.
const string Usage = """
    zanvoria-pack: builds the game's asset bundles and the bundle manifest.

    Usage: zanvoria-pack [--source DIR] [--out DIR] [--ext .EXT] [--quiet]
           zanvoria-pack tables [--source DIR] [--out DIR]     (see tables --help)
           zanvoria-pack publish --version X.Y.Z [...]         (see publish --help)
           zanvoria-pack copy [--settings FILE]                (see copy --help)
           zanvoria-pack release-settings --settings FILE ...  (see release-settings --help)
           zanvoria-pack messages [--out FILE]                 (see messages --help)

      --source DIR   asset sources with their pack.json (default: game/assets)
      --out DIR      packaged-content folder; bundles go to DIR/res/ (default: out/content)
      --ext .EXT     bundle file extension (default: the client's, {0})
      --quiet        print only errors and the summary
      --help         show this text

    The output is deterministic: the same sources give the same bytes. A bundle that would not
    change is not written again, and bundle files that the sources no longer make are removed.
    Exit codes: 0 built, 1 a source problem (the message names the file), 2 bad arguments.
    """;

var sourceOption = new Option<string>("--source")
{
    DefaultValueFactory = _ => "game/assets",
    CustomParser = result => ToolCommandLine.NonEmpty(result, "a folder"),
};
var outOption = new Option<string>("--out")
{
    DefaultValueFactory = _ => "out/content",
    CustomParser = result => ToolCommandLine.NonEmpty(result, "a folder"),
};
var extOption = new Option<string>("--ext")
{
    DefaultValueFactory = _ => AppConst.ExtName,
    CustomParser = result =>
    {
        // The last token is the one read, and a missing token becomes an empty string that the
        // length test below rejects.
        string ext = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
        // At least one character must follow the dot: ".zv" passes, while "." is too short and
        // "zv" lacks the dot.
        if (ext.Length < 2 || ext[0] != '.')
        {
            result.AddError("--ext needs an extension such as .zv");
        }
        return ext;
    },
};
var quietOption = new Option<bool>("--quiet");
var command = new RootCommand("builds the game's asset bundles and the bundle manifest") { sourceOption, outOption, extOption, quietOption };
command.SetAction(parsed => Build(parsed.GetValue(sourceOption)!, parsed.GetValue(outOption)!, parsed.GetValue(extOption)!, parsed.GetValue(quietOption)));
return ToolCommandLine.Run(command, string.Format(CultureInfo.InvariantCulture, Usage, AppConst.ExtName), args);

static int Build(string source, string output, string ext, bool quiet)
{
    try
    {
        // With quiet the builder gets no line writer at all; the summary below is printed directly
        // and so appears either way.
        var builder = new ContentBuilder(new PackOptions { Source = source, Output = output, ExtName = ext },
            quiet ? null : Console.WriteLine);
        BuildResult result = builder.Build();
        Console.WriteLine($"{result.Bundles.Count} bundles: {result.Written.Count} written, {result.Unchanged.Count} unchanged, {result.Removed.Count} removed");
        return 0;
    }
    catch (PackException e)
    {
        // Source problems and file system failures both end as one line on the error stream and
        // exit code 1, which keeps standard output for progress and the summary. Exceptions of
        // other types are not turned into an exit code here.
        Console.Error.WriteLine("error: " + e.Message);
        return 1;
    }
    catch (IOException e)
    {
        Console.Error.WriteLine("error: " + e.Message);
        return 1;
    }
}
