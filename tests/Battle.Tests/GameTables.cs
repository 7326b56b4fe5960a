/*
 * Converts each schema's CSV source from the test output into a binary table under a new
 * GUID-named temp folder, so that calls never share files.
 */
using System.Text;
using ZanClient.Data.Nrbf;

namespace Zanvoria.Battle.Tests;

/// <summary>The game's battle tables built into a temporary data folder, optionally with a source changed first.</summary>
internal static class GameTables
{
    public static string Build(Func<string, string, string>? edit = null)
    {
        // The trailing slash matters: the paths below are joined to it by plain concatenation.
        string folder = Path.Combine(Path.GetTempPath(), "zv-battle-" + Guid.NewGuid().ToString("N")) + "/";
        Directory.CreateDirectory(folder + "Tables");
        foreach (TableSchema schema in TableSchema.All.Concat(BattleTableSchemas.All))
        {
            string csv = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tables", schema.TableClass + ".csv"), Encoding.UTF8);
            // With no edit, or one that returns null, the source is used unchanged.
            csv = edit?.Invoke(schema.TableClass, csv) ?? csv;
            File.WriteAllBytes(folder + schema.FilePath, CsvTableConverter.Convert(csv, schema, schema.TableClass + ".csv"));
        }
        return folder;
    }
}
