/*
 * Checks what a TableManager offers after a successful load: rows in file order, lookup by key,
 * and null for unknown keys. Most tests write sample files through TableFolder, call LoadTables on
 * a new manager and read its tables. AddItem is tested on an ItemTable alone, where Initialize
 * must run before a new row can be found by key.
 */
using ZanClient.Data.Nrbf;

namespace Zanvoria.Client.Tests.Data;

public class TableManagerTests
{
    [Fact]
    public void LoadTables_KeepsFileOrderAndLooksUpById()
    {
        using var folder = TableFolder.WithSampleTables();
        var tables = new TableManager();

        tables.LoadTables(folder.Root);

        // The sample file stores its ids as 3, 1, 2, so a loader that sorted rows would fail here.
        Assert.Equal(new[] { 3, 1, 2 }, tables.itemTable!.GetItems().Select(i => i.id));
        // The list and the lookup must share one object, so that a change made through either is
        // seen through both.
        Assert.Same(tables.itemTable.GetItems()[2], tables.itemTable.GetItemByKey(2));
        Assert.Equal("Shield", tables.itemTable.GetItemByKey(2)!.name);
        Assert.Null(tables.itemTable.GetItemByKey(2)!.icon);
        Assert.Null(tables.itemTable.GetItemByKey(99));
        Assert.Equal("ItemTable", tables.itemTable.name);
        Assert.True(tables.npcTable!.GetItemByKey(10)!.isMainCharacter);
        Assert.Equal(3, tables.npcTable.GetItemByKey(10)!.itemid);
        Assert.Equal("Rare", tables.qualityTable!.GetItemByKey(2)!.name);
        Assert.Equal(3, tables.objectPoolTable!.Count);
    }

    [Fact]
    public void GlobalConfigKeys_AreCaseSensitive()
    {
        using var folder = TableFolder.WithSampleTables();
        var tables = new TableManager();

        tables.LoadTables(folder.Root);

        Assert.Equal("60", tables.globalConfigTable!.GetItemByKey("MaxLevel")!.value);
        Assert.Equal("lower", tables.globalConfigTable.GetItemByKey("maxlevel")!.value);
        Assert.Null(tables.globalConfigTable.GetItemByKey("MAXLEVEL"));
        // The row exists but its value is null, unlike the unknown key above, for which the row
        // itself is null.
        Assert.Null(tables.globalConfigTable.GetItemByKey("Server")!.value);
    }

    [Fact]
    public void AddItem_IsListedAtOnceButFoundOnlyAfterInitialize()
    {
        var table = new ItemTable();
        table.AddItem(new ItemTableItem { id = 1 });
        table.Initialize();
        var added = new ItemTableItem { id = 7 };

        table.AddItem(added);

        Assert.Contains(added, table.GetItems());
        Assert.Same(table.Items, table.GetItems());
        // AddItem only extends the list; the key lookup changes when Initialize runs again.
        Assert.Null(table.GetItemByKey(7));
        table.Initialize();
        Assert.Same(added, table.GetItemByKey(7));
    }

    [Fact]
    public void OnlyTheFirstSizeEntriesOfTheListCount()
    {
        using var folder = TableFolder.WithSampleTables();
        // Capacity 8 with two rows leaves six unused slots in the stored array. The list's size of
        // 2 decides what is read, so those slots must neither become rows nor cause an error.
        folder.Write(TableSchema.ItemTable, [[5, "A", 1, 1, "a"], [6, "B", 1, 1, "b"]], capacity: 8);
        var tables = new TableManager();

        tables.LoadTables(folder.Root);

        Assert.Equal(new[] { 5, 6 }, tables.itemTable!.GetItems().Select(i => i.id));
    }

    [Fact]
    public void EmptyTable_Loads()
    {
        using var folder = TableFolder.WithSampleTables();
        folder.Write(TableSchema.QualityTable, []);
        var tables = new TableManager();

        tables.LoadTables(folder.Root);

        Assert.Empty(tables.qualityTable!.GetItems());
    }

    [Fact]
    public void LoadTables_AgainReplacesEveryTable()
    {
        using var folder = TableFolder.WithSampleTables();
        var tables = new TableManager();
        tables.LoadTables(folder.Root);
        var first = tables.itemTable;
        // Rewrites the file between two loads by the same manager. Id 42 must then be found and id
        // 3 be gone, which shows that the second load replaces rows instead of merging them.
        folder.Write(TableSchema.ItemTable, [[42, "New", 1, 1, "n"]]);

        tables.LoadTables(folder.Root);

        Assert.NotSame(first, tables.itemTable);
        Assert.NotNull(tables.itemTable!.GetItemByKey(42));
        Assert.Null(tables.itemTable.GetItemByKey(3));
    }

    [Fact]
    public void Create_GivesTheSingleInstance()
    {
        Assert.Same(TableManager.Create(), TableManager.Create());
    }
}
