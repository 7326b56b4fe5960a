/*
 * Builds game tables from CSV sources with TablesCommand and checks the counts it returns, the
 * files left under the output's Tables folder and the exit codes of Run. Tests that need a bad
 * source copy the sample tables into the temporary root, spoil one file there and build from the
 * copy, so the samples themselves are only read. xunit creates a new instance for each test case,
 * so each works in its own root, which Dispose deletes.
 */
using Zanvoria.Pack.Tables;

namespace Zanvoria.Pack.Tests;

public sealed class TablesCommandTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zanvoria-tables-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static string SampleTables
    {
        get
        {
            string? dir = AppContext.BaseDirectory;
            // Climbs from the test binaries to the folder that holds the solution file.
            // GetDirectoryName gives null above the file system's root, which ends the loop and
            // leads to the exception below.
            while (dir != null && !File.Exists(Path.Combine(dir, "Zanvoria.sln")))
            {
                dir = Path.GetDirectoryName(dir);
            }
            return Path.Combine(dir ?? throw new InvalidOperationException("no repository root above the tests"), "game", "tables");
        }
    }

    [Fact]
    public void The_sample_tables_build_once_and_an_unchanged_second_run_writes_nothing()
    {
        string output = Path.Combine(_root, "content");

        var first = TablesCommand.Build(SampleTables, output);
        // GetFiles promises no order; sorting lets the names, contents and times be compared by
        // position.
        string[] files = Directory.GetFiles(Path.Combine(output, "Tables")).Order().ToArray();
        // ToArray reads the contents now; a lazy query would read them only at the assertion,
        // after the second build, and compare the files with themselves.
        byte[][] bytes = files.Select(File.ReadAllBytes).ToArray();
        DateTime[] times = files.Select(File.GetLastWriteTimeUtc).ToArray();
        var second = TablesCommand.Build(SampleTables, output);

        Assert.Equal((15, 0), first);
        Assert.Equal((0, 15), second);
        Assert.Equal(
            new[]
            {
                "BulletTable.bytes", "DialogTable.bytes", "DungeonTable.bytes", "EffectTable.bytes", "FormationTable.bytes",
                "GlobalConfigTable.bytes", "ItemTable.bytes", "LevelTable.bytes", "NpcTable.bytes", "ObjectPoolTable.bytes",
                "QualityTable.bytes", "RoleTable.bytes", "ShopTable.bytes", "SkillTable.bytes", "StarTable.bytes",
            },
            files.Select(Path.GetFileName));
        Assert.Equal(bytes, files.Select(File.ReadAllBytes));
        // Equal bytes would also pass if a file were rewritten with the same content; the
        // unchanged write times rule that out.
        Assert.Equal(times, files.Select(File.GetLastWriteTimeUtc));
    }

    [Fact]
    public void A_bad_source_is_an_error_naming_the_file_and_leaves_no_partial_table()
    {
        string source = CopyOfSampleTables();
        File.WriteAllText(Path.Combine(source, "ItemTable.csv"), "id,nosuchcolumn\n1,2\n");
        string output = Path.Combine(_root, "content");

        var e = Assert.ThrowsAny<Exception>(() => TablesCommand.Build(source, output));

        Assert.Contains("ItemTable.csv", e.Message);
        Assert.False(File.Exists(Path.Combine(output, "Tables", "ItemTable.bytes")));
        // Searches the whole root, so a leftover beside the sources is found as well as one in the
        // output.
        Assert.Empty(Directory.GetFiles(_root, "*.partial", SearchOption.AllDirectories));
    }

    private string CopyOfSampleTables()
    {
        string source = Path.Combine(_root, "tables");
        Directory.CreateDirectory(source);
        foreach (string csv in Directory.GetFiles(SampleTables, "*.csv"))
        {
            File.Copy(csv, Path.Combine(source, Path.GetFileName(csv)));
        }
        return source;
    }

    /// <summary>
    /// Table, text to replace, replacement, and a part of the expected message. "row" is followed
    /// by the row's key and "line" by a position in the file: dropping level 3 is reported at row
    /// 4, the next level present.
    /// </summary>
    public static TheoryData<string, string, string, string> BadProgressionRows => new()
    {
        { "LevelTable", "3,180,30,0,5,2,1\n", "", "LevelTable.csv row 4: level 3 is missing" },
        { "LevelTable", "2,100,30,", "2,,30,", "LevelTable.csv line 3: \"exp\" needs a whole number" },
        { "ShopTable", "1001,120,", "1001,-120,", "ShopTable.csv row 1001: the price -120 is negative" },
        { "ShopTable", "2001,100,armour,", "2001,100,,", "ShopTable.csv row 2001: the item has no slot" },
        { "ShopTable", "2002,350,", "2009,350,", "ShopTable.csv row 2009: item 2009 is not in the item table" },
        { "DungeonTable", "400,200,0", "400,200,3", "DungeonTable.csv row 3: the dungeon unlocks itself" },
        { "DungeonTable", "250,120,3", "250,120,7", "DungeonTable.csv row 2: \"unlocks\" names dungeon 7" },
        { "StarTable", "1,1,heroesFallen,", "1,1,hpLeft,", "StarTable.csv row 1: the column \"hpLeft\" is no battle measure" },
        { "DungeonTable", "Crypt Gate,,3,", "Crypt Gate,,4,", "DungeonTable.csv row 3: \"star\" names star rule 4" },
        { "GlobalConfigTable", "StartHeroes,1001;1002", "StartHeroes,1001;1009", "GlobalConfigTable.csv row StartHeroes: \"1009\" is no role" },
    };

    [Theory]
    [MemberData(nameof(BadProgressionRows))]
    public void Progression_tables_that_cannot_be_played_are_refused_naming_file_and_row_and_nothing_is_written(
        string table, string from, string to, string expected)
    {
        string source = CopyOfSampleTables();
        string csv = Path.Combine(source, table + ".csv");
        string text = File.ReadAllText(csv);
        // Without this check, a sample edited so that the text no longer occurs would build
        // unspoiled, and the test would fail with a misleading "no exception".
        Assert.Contains(from, text);
        File.WriteAllText(csv, text.Replace(from, to));
        string output = Path.Combine(_root, "content");

        var e = Assert.ThrowsAny<FormatException>(() => TablesCommand.Build(source, output));

        Assert.Contains(expected, e.Message);
        // Even the Tables folder must be absent, so one bad table keeps the others from being
        // written too.
        Assert.False(Directory.Exists(Path.Combine(output, "Tables")));
        // Build throws, while Run turns the same failure into exit code 1; bad arguments give 2.
        Assert.Equal(1, TablesCommand.Run(["--source", source, "--out", output]));
    }

    /// <summary>
    /// An unknown option, and a known one without its value.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--source")]
    public void Bad_arguments_exit_with_2(string argument) => Assert.Equal(2, TablesCommand.Run([argument]));
}
