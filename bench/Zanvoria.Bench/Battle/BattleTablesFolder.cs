/*
 * Converts each schema's CSV from the repository, found by walking up from the program's folder,
 * and returns a new temporary folder that the caller must delete.
 */
using System.Text;
using ZanClient.Data.Nrbf;

namespace Zanvoria.Bench.Battle;

/// <summary>The sample game's battle tables, built from their CSV sources into a temporary data folder.</summary>
internal static class BattleTablesFolder
{
    public static string Build()
    {
        string sources = Path.Combine(RepositoryRoot(), "game", "tables");
        // The trailing slash is needed because later paths are joined to this by plain
        // concatenation.
        string folder = Directory.CreateTempSubdirectory("zv-bench-tables-").FullName + "/";
        // File.WriteAllBytes creates no folders, so a schema's FilePath in another subfolder would
        // fail.
        Directory.CreateDirectory(folder + "Tables");
        foreach (TableSchema schema in TableSchema.All.Concat(BattleTableSchemas.All))
        {
            string csv = File.ReadAllText(Path.Combine(sources, schema.TableClass + ".csv"), Encoding.UTF8);
            File.WriteAllBytes(folder + schema.FilePath, CsvTableConverter.Convert(csv, schema, schema.TableClass));
        }
        return folder;
    }

    public static string RepositoryRoot()
    {
        // Parent is null at the file system's root, which ends the walk and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zanvoria.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Run the benchmarks from inside the repository (Zanvoria.sln not found above the program).");
    }
}
