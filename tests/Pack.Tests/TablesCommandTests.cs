/*
 * Checks that TablesCommand turns the repository's sample CSV tables into .bytes files, skips
 * unchanged ones and reports bad input. Tests call Build directly for its counts or exceptions,
 * and Run for the exit code. Sources come from the real game/tables folder, so adding or renaming
 * a table there means updating the counts and names expected here.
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
            // Climbs from the test output folder until the solution file is found, whatever the
            // build layout. GetDirectoryName returns null above the file system root, which ends
            // the loop and leads to the exception below.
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
        string[] files = Directory.GetFiles(Path.Combine(output, "Tables")).Order().ToArray();
        // Contents and write times must be taken before the second build, or there would be
        // nothing to compare it with.
        byte[][] bytes = files.Select(File.ReadAllBytes).ToArray();
        DateTime[] times = files.Select(File.GetLastWriteTimeUtc).ToArray();
        var second = TablesCommand.Build(SampleTables, output);

        // The pair is written first, then unchanged: the second run moves all twelve tables from
        // one count to the other.
        Assert.Equal((12, 0), first);
        Assert.Equal((0, 12), second);
        Assert.Equal(
            new[]
            {
                "BulletTable.bytes", "DialogTable.bytes", "DungeonTable.bytes", "EffectTable.bytes", "FormationTable.bytes",
                "GlobalConfigTable.bytes", "ItemTable.bytes", "NpcTable.bytes", "ObjectPoolTable.bytes", "QualityTable.bytes",
                "RoleTable.bytes", "SkillTable.bytes",
            },
            files.Select(Path.GetFileName));
        Assert.Equal(bytes, files.Select(File.ReadAllBytes));
        // Equal times show that the files were left alone, not rewritten with the same bytes.
        Assert.Equal(times, files.Select(File.GetLastWriteTimeUtc));
    }

    [Fact]
    public void A_bad_source_is_an_error_naming_the_file_and_leaves_no_partial_table()
    {
        string source = Path.Combine(_root, "tables");
        Directory.CreateDirectory(source);
        foreach (string csv in Directory.GetFiles(SampleTables, "*.csv"))
        {
            File.Copy(csv, Path.Combine(source, Path.GetFileName(csv)));
        }
        // The other tables stay valid copies, so only the unknown column in this one can stop the
        // build.
        File.WriteAllText(Path.Combine(source, "ItemTable.csv"), "id,nosuchcolumn\n1,2\n");
        string output = Path.Combine(_root, "content");

        // ThrowsAny accepts derived types too; what counts here is that the message names the
        // file.
        var e = Assert.ThrowsAny<Exception>(() => TablesCommand.Build(source, output));

        Assert.Contains("ItemTable.csv", e.Message);
        Assert.False(File.Exists(Path.Combine(output, "Tables", "ItemTable.bytes")));
        // The search covers the whole test root, so a half-written file would be found in the
        // source folder as well as in the output.
        Assert.Empty(Directory.GetFiles(_root, "*.partial", SearchOption.AllDirectories));
    }

    /// <summary>
    /// One argument is an unknown option, the other a known option without its value; both are
    /// usage errors.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--source")]
    public void Bad_arguments_exit_with_2(string argument) => Assert.Equal(2, TablesCommand.Run([argument]));
}
