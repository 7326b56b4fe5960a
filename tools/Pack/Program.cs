using Zanvoria.Pack;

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

string source = "game/assets";
string output = "out/content";
string ext = AppConst.ExtName;
bool quiet = false;
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine(string.Format(Usage, ext));
            return 0;
        case "--source":
            source = Next() ?? "";
            break;
        case "--out":
            output = Next() ?? "";
            break;
        case "--ext":
            ext = Next() ?? "";
            break;
        case "--quiet":
            quiet = true;
            break;
        default:
            Console.Error.WriteLine($"error: unknown option {args[i]} (try --help)");
            return 2;
    }
}
if (source.Length == 0 || output.Length == 0 || ext.Length < 2 || ext[0] != '.')
{
    Console.Error.WriteLine("error: --source and --out need a folder, --ext an extension such as .zv (try --help)");
    return 2;
}

try
{
    var builder = new ContentBuilder(new PackOptions { Source = source, Output = output, ExtName = ext },
        quiet ? null : Console.WriteLine);
    BuildResult result = builder.Build();
    Console.WriteLine($"{result.Bundles.Count} bundles: {result.Written.Count} written, {result.Unchanged.Count} unchanged, {result.Removed.Count} removed");
    return 0;
}
catch (PackException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
catch (IOException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
