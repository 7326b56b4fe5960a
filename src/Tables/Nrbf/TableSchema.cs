namespace ZanClient.Data.Nrbf;

/// <summary>
/// The shape of one table file: the table class, its row class with the row members in order, whether the
/// table has a <c>name</c> member, the key type of its lookup and the file it is stored in under the data folder.
/// </summary>
public sealed record TableSchema(string TableClass, string RowClass, bool HasName, string KeyClass, string FilePath, IReadOnlyList<TableColumn> Columns)
{
    public static readonly TableSchema GlobalConfigTable = new(
        "GlobalConfigTable", "GlobalConfigTableItem", true, "System.String", "Tables/GlobalConfigTable.bytes",
        [new("id", TableColumnType.String), new("value", TableColumnType.String)]);

    public static readonly TableSchema ItemTable = new(
        "ItemTable", "ItemTableItem", true, "System.Int32", "Tables/ItemTable.bytes",
        [
            new("id", TableColumnType.Int32), new("name", TableColumnType.String), new("quality", TableColumnType.Int32),
            new("typeid", TableColumnType.Int32), new("icon", TableColumnType.String),
        ]);

    public static readonly TableSchema NpcTable = new(
        "NpcTable", "NpcTableItem", true, "System.Int32", "Tables/NpcTable.bytes",
        [
            new("id", TableColumnType.Int32), new("name", TableColumnType.String), new("isMainCharacter", TableColumnType.Boolean),
            new("sex", TableColumnType.Int32), new("country", TableColumnType.Int32), new("itemid", TableColumnType.Int32),
        ]);

    public static readonly TableSchema QualityTable = new(
        "QualityTable", "QualityTableItem", true, "System.Int32", "Tables/QualityTable.bytes",
        [new("id", TableColumnType.Int32), new("name", TableColumnType.String), new("icon", TableColumnType.String)]);

    public static readonly TableSchema ObjectPoolTable = new(
        "ObjectPoolTable", "ObjectPoolTableItem", false, "System.Int32", "Tables/ObjectPoolTable.bytes",
        [new("id", TableColumnType.Int32)]);

    /// <summary>The five tables, in the order the client loads them.</summary>
    public static readonly IReadOnlyList<TableSchema> All = [GlobalConfigTable, ItemTable, NpcTable, QualityTable, ObjectPoolTable];

    /// <summary>The schema of <paramref name="tableClass"/>, or null.</summary>
    public static TableSchema? Find(string tableClass) => All.FirstOrDefault(s => s.TableClass == tableClass);
}
