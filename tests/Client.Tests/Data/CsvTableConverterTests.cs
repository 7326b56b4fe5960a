/*
 * Checks how CSV sources become game tables. The first tests give text straight to
 * `CsvTableConverter.ParseRows` and compare the typed rows, or the `FormatException` for a bad
 * source. The later ones run `BuildAll` on folders: the repository's own tables, found through
 * `RepositoryRoot`, are built into a `TableFolder` and loaded back by `TableManager`.
 */
using ZanClient.Data.Nrbf;

namespace Zanvoria.Client.Tests.Data;

public class CsvTableConverterTests
{
    [Fact]
    public void Rows_FollowTheSchemaWhateverTheHeaderOrder()
    {
        // The first row reads name, id, icon, typeid, quality and must come out as id, name,
        // quality, typeid, icon: 3, "Sword, long", 2, 1, a "b". The byte order mark must not stick
        // to the first column name, the blank line yields no row, and the empty icon becomes an
        // empty string, not null.
        const string csv = "\uFEFFname,id,icon,typeid,quality\r\n\"Sword, long\",3,\"a \"\"b\"\"\",1,2\r\n\r\nPotion,-1,,2,1\r\n";

        var rows = CsvTableConverter.ParseRows(csv, TableSchema.ItemTable, "ItemTable.csv");

        Assert.Equal(2, rows.Count);
        Assert.Equal(new object?[] { 3, "Sword, long", 2, 1, "a \"b\"" }, rows[0]);
        Assert.Equal(new object?[] { -1, "Potion", 1, 2, "" }, rows[1]);
    }

    [Fact]
    public void QuotedFields_MayHoldLineBreaks()
    {
        // The break inside the quotes belongs to the value and starts no new row. The last line
        // has no line end and must still count.
        const string csv = "id,value\nGreeting,\"Hello\nthere\"\nNext,2";

        var rows = CsvTableConverter.ParseRows(csv, TableSchema.GlobalConfigTable, "g.csv");

        Assert.Equal("Hello\nthere", rows[0][1]);
        Assert.Equal("2", rows[1][1]);
    }

    [Theory]
    [InlineData("id,name,isMainCharacter,sex,country,itemid\n1,A,TRUE,1,1,1\n2,B,0,1,1,1", true, false)]
    [InlineData("id,name,isMainCharacter,sex,country,itemid\n1,A,1,1,1,1\n2,B,false,1,1,1", true, false)]
    public void Booleans_AcceptWordsAndDigits(string csv, bool first, bool second)
    {
        var rows = CsvTableConverter.ParseRows(csv, TableSchema.NpcTable, "n.csv");

        Assert.Equal(first, rows[0][2]);
        Assert.Equal(second, rows[1][2]);
    }

    [Theory]
    [InlineData("id,name,icon\n1,A,a\nx,B,b", "line 3", "whole number")]
    [InlineData("id,name\n1,A", "line 1", "\"icon\" is missing")]
    [InlineData("id,name,icon,colour\n1,A,a,red", "line 1", "\"colour\" is not a column")]
    [InlineData("id,name,icon,name\n1,A,a,b", "line 1", "named twice")]
    [InlineData("id,name,icon\n1,A,a\n2,B", "line 3", "2 fields")]
    [InlineData("id,name,icon\n1,A,a\n2,B,b\n1,C,c", "line 4", "already used on line 2")]
    [InlineData("id,name,icon\n1,\"A,a", "line 2", "not closed")]
    [InlineData("", "", "header line is missing")]
    public void BadSources_FailNamingTheFileAndLine(string csv, string line, string reason)
    {
        var error = Assert.Throws<FormatException>(() => CsvTableConverter.ParseRows(csv, TableSchema.QualityTable, "QualityTable.csv"));

        Assert.StartsWith("QualityTable.csv", error.Message);
        Assert.Contains(line, error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void SampleGameTables_BuildAndLoad()
    {
        using var folder = new TableFolder();

        var written = CsvTableConverter.BuildAll(Path.Combine(RepositoryRoot(), "game", "tables"), folder.Root);
        var tables = new TableManager();
        tables.LoadTables(folder.Root);

        Assert.Equal(5, written.Count);
        // These values come from the CSV files under game/tables, so an edit to those tables can
        // break this test.
        Assert.Equal("10", tables.globalConfigTable!.GetItemByKey("MaxLevel")!.value);
        Assert.Equal("Welcome to Zanvoria, traveller!", tables.globalConfigTable.GetItemByKey("Welcome")!.value);
        Assert.Equal("龙鳞", tables.itemTable!.GetItemByKey(4001)!.name);
        Assert.True(tables.npcTable!.GetItemByKey(1)!.isMainCharacter);
        Assert.Equal("Legendary", tables.qualityTable!.GetItemByKey(5)!.name);
        Assert.Equal(5, tables.objectPoolTable!.Count);
    }

    [Fact]
    public void BuildAll_WithoutASource_FailsNamingIt()
    {
        using var source = new TableFolder();
        using var target = new TableFolder();

        var error = Assert.Throws<FileNotFoundException>(() => CsvTableConverter.BuildAll(source.Root, target.Root));

        Assert.Contains("GlobalConfigTable.csv", error.Message);
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder until the solution file is found. Above the drive's
        // root `Parent` is null, which ends the loop and leads to the exception below.
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Zanvoria.sln")))
        {
            folder = folder.Parent;
        }
        return folder?.FullName ?? throw new InvalidOperationException("The tests run outside the repository: no Zanvoria.sln above " + AppContext.BaseDirectory);
    }
}
