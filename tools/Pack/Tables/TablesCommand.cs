/*
 * Converts the CSV tables into table files in two phases. Build first converts every schema's CSV
 * into memory and has Check load the results together, so a bad source stops the run before any
 * output is touched. It then compares each result with the file on disk and replaces those that
 * differ. Run and BuildAndReport wrap this for the command line, turning the expected exceptions
 * into exit code 1.
 */
using System.CommandLine;
using System.Text;
using ZanBattle;
using ZanClient.Data.Nrbf;
using Zanvoria.Tools;

namespace Zanvoria.Pack.Tables;

/// <summary>"zanvoria-pack tables": the game's CSV tables into the table files of the content folder.</summary>
public static class TablesCommand
{
    public const string Usage = """
        zanvoria-pack tables: builds the data table files under "Tables/" from the CSV sources.

        Usage: zanvoria-pack tables [--source DIR] [--out DIR]

          --source DIR   the CSV sources, one <TableClass>.csv per table, the battle tables
                         included (default: game/tables)
          --out DIR      packaged-content folder; table files go to DIR/Tables/ (default: out/content)
          --help         show this text

        A table file whose bytes would not change is not written again.
        Exit codes: 0 built, 1 a source problem (the message names the file and line), 2 bad arguments.
        """;

    public static int Run(string[] args)
    {
        Option<string> sourceOption = ToolCommandLine.Text("--source", "game/tables", "a folder");
        Option<string> outOption = ToolCommandLine.Text("--out", "out/content", "a folder");
        var command = new RootCommand("builds the data table files from the CSV sources") { sourceOption, outOption };
        command.SetAction(parsed => BuildAndReport(parsed.GetValue(sourceOption)!, parsed.GetValue(outOption)!));
        return ToolCommandLine.Run(command, Usage, args, "tables --help");
    }

    private static int BuildAndReport(string source, string output)
    {
        try
        {
            // With 12 tables of which 3 changed, Build returns (3, 9) and the line reads "12
            // tables: 3 written, 9 unchanged".
            var (written, unchanged) = Build(source, output);
            Console.WriteLine($"{written + unchanged} tables: {written} written, {unchanged} unchanged");
            return 0;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Converts every table and checks the progression tables against each other; nothing is written unless all
    /// pass. Each file is written whole, and only when its bytes change; the table classes written go into
    /// <paramref name="writtenTables"/> when it is given.
    /// </summary>
    public static (int Written, int Unchanged) Build(string sourceFolder, string contentFolder, ICollection<string>? writtenTables = null)
    {
        // Keyed by the schema's FilePath, which serves both as the lookup key in Check and as the
        // path below the content folder.
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // Maps a table class to its CSV path, so that Check can point to the source a person edits
        // instead of the converted file.
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        // Both schema lists go through the same loop, so a new schema in either one needs its CSV
        // in the source folder, or the build stops.
        foreach (TableSchema schema in TableSchema.All.Concat(BattleTableSchemas.All))
        {
            string csv = Path.Combine(sourceFolder, schema.TableClass + ".csv");
            if (!File.Exists(csv))
            {
                // An IOException by inheritance, so BuildAndReport catches it and prints this
                // message.
                throw new FileNotFoundException($"The table source {csv} does not exist.", csv);
            }
            files[schema.FilePath] = CsvTableConverter.Convert(File.ReadAllText(csv, Encoding.UTF8), schema, csv);
            sources[schema.TableClass] = csv;
        }
        // Has to stay between the two loops: it needs all tables converted, and its exceptions
        // must come before the first write.
        Check(files, sources);
        int written = 0, unchanged = 0;
        foreach (var (path, bytes) in files)
        {
            // Files are replaced one at a time. If a write fails partway, those already moved
            // stay, and the next run counts them as unchanged when the sources are the same.
            string target = Path.Combine(contentFolder, path);
            if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            {
                unchanged++;
                continue;
            }
            // Done per file because FilePath may contain folders of its own.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            string partial = target + ".partial";
            File.WriteAllBytes(partial, bytes);
            File.Move(partial, target, overwrite: true);
            // Records the file name without folder or extension, and only for replaced files;
            // unchanged ones are left out.
            writtenTables?.Add(Path.GetFileNameWithoutExtension(path));
            written++;
        }
        return (written, unchanged);
    }

    /// <summary>Reads the converted tables back as the game will and refuses rows the progression rules cannot use.</summary>
    private static void Check(Dictionary<string, byte[]> files, Dictionary<string, string> sources)
    {
        BattleTables tables;
        try
        {
            // Reads from memory, not from the content folder, so the new bytes are checked and not
            // those of an earlier build. A requested path must match a schema's FilePath exactly,
            // case included, or the indexer throws.
            tables = BattleTables.Read(path => files[path]);
        }
        catch (TableLoadException e)
        {
            // Rewrapped because BuildAndReport catches FormatException but does not list
            // TableLoadException.
            throw new FormatException(e.Message, e);
        }
        // The result is dropped; the call is made for the exceptions it raises. The lambda gives
        // the CSV path of a table class, or the name itself when the class has no entry.
        ProgressionContent.Build(tables, BattleContent.From(tables, checkProgression: false).Catalog, table => sources.GetValueOrDefault(table, table));
    }
}
