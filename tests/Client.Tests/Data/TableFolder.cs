using ZanClient.Data.Nrbf;

namespace Zanvoria.Client.Tests.Data;

/// <summary>A temporary data folder with table files written by the table writer; deleted on dispose.</summary>
internal sealed class TableFolder : IDisposable
{
    public TableFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "zanvoria-tables-" + Guid.NewGuid().ToString("N")) + "/";
        Directory.CreateDirectory(Root + "Tables");
    }

    /// <summary>The data folder, ending in "/".</summary>
    public string Root { get; }

    /// <summary>A small valid set of all five tables.</summary>
    public static TableFolder WithSampleTables()
    {
        var folder = new TableFolder();
        folder.Write(TableSchema.GlobalConfigTable, [["MaxLevel", "60"], ["maxlevel", "lower"], ["Server", null]]);
        folder.Write(TableSchema.ItemTable, [[3, "Sword", 2, 1, "sword.png"], [1, "Potion", 1, 2, "potion.png"], [2, "Shield", 3, 1, null]]);
        folder.Write(TableSchema.NpcTable, [[10, "Hero", true, 1, 2, 3], [11, "Guard", false, 2, 1, 1]]);
        folder.Write(TableSchema.QualityTable, [[1, "Common", "q1.png"], [2, "Rare", "q2.png"]]);
        folder.Write(TableSchema.ObjectPoolTable, [[1], [2], [5]]);
        return folder;
    }

    public string PathOf(TableSchema schema) => Root + schema.FilePath;

    public void Write(TableSchema schema, IReadOnlyList<object?[]> rows, int? capacity = null) =>
        WriteBytes(schema, TableFileWriter.ToBytes(schema, rows, schema.TableClass, capacity));

    public void WriteBytes(TableSchema schema, byte[] bytes) => File.WriteAllBytes(PathOf(schema), bytes);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms no later test.
        }
    }
}
