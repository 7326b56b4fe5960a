/*
 * Overwrites or deletes one table file in a folder of valid samples, then checks that LoadTables
 * throws a TableLoadException that points at the trouble. Each test builds its own TableFolder and
 * TableManager, so no state passes between tests. The hostile cases travel as names, which Hostile
 * turns into file bytes. The checks for null and non-null tables also pin the load order: global
 * config, item, npc, then quality, with object pool somewhere after npc. Loading stops at the
 * first bad file, keeping the tables loaded before it.
 */
using Xunit.Abstractions;
using ZanClient.Data.Nrbf;

namespace Zanvoria.Client.Tests.Data;

public class TableFileFailureTests(ITestOutputHelper output)
{
    /// <summary>
    /// Only names are passed as test data, so a failing case shows up under a readable name instead
    /// of a byte dump. Quoted names are variants that call a builder with other arguments, or need
    /// no builder. A name added here also needs an arm in Hostile, because without one it gets the
    /// plain text of the default arm.
    /// </summary>
    public static TheoryData<string> HostileItemTables => new()
    {
        nameof(HostileTableFiles.DeepNesting),
        nameof(HostileTableFiles.HugeNullArray),
        "HugeNullArrayWithHugeSize",
        "LargeNullArray",
        "LargeNullArrayWithLargeSize",
        "LargeArrayCutShort",
        "LargePrimitiveArray",
        nameof(HostileTableFiles.HugeArrayCutShort),
        nameof(HostileTableFiles.HugePrimitiveArray),
        "SizeAboveArray",
        "NegativeSize",
        nameof(HostileTableFiles.ItemsIsTheTable),
        nameof(HostileTableFiles.RowsReferToTheirOwners),
        nameof(HostileTableFiles.SameRowTwice),
        nameof(HostileTableFiles.RowNameIsTheRow),
        nameof(HostileTableFiles.DuplicateRecordIds),
        nameof(HostileTableFiles.DanglingReference),
        nameof(HostileTableFiles.ForeignRow),
        nameof(HostileTableFiles.RowMissingMember),
        nameof(HostileTableFiles.RowIdOfWrongType),
        nameof(HostileTableFiles.DeeplyNestedTypeName),
        "Empty",
        "NotNrbf",
    };

    // Longer than any array the runtime can make is refused by the decoder itself; this one it would make.
    private const int LargeButAllowedLength = 0x7FFFFF00;

    // Far more than a small table file's reading needs, far less than what a forged length would take.
    private const long AllocationLimit = 64L << 20;

    /// <summary>
    /// The array cases come with two lengths because they fail at different places. int.MaxValue is
    /// above the runtime's limit of 2,147,483,591 elements, while 0x7FFFFF00 is 2,147,483,392 and
    /// just below it, so only the loader's own checks can stop that allocation. "NotNrbf" has no
    /// arm of its own and takes the last one, a short text; "Empty" gives a file of zero bytes.
    /// </summary>
    private static byte[] Hostile(string name) => name switch
    {
        nameof(HostileTableFiles.DeepNesting) => HostileTableFiles.DeepNesting(100_000),
        nameof(HostileTableFiles.HugeNullArray) => HostileTableFiles.HugeNullArray(int.MaxValue, 0),
        "HugeNullArrayWithHugeSize" => HostileTableFiles.HugeNullArray(int.MaxValue, int.MaxValue),
        "LargeNullArray" => HostileTableFiles.HugeNullArray(LargeButAllowedLength, 0),
        "LargeNullArrayWithLargeSize" => HostileTableFiles.HugeNullArray(LargeButAllowedLength, LargeButAllowedLength),
        "LargeArrayCutShort" => HostileTableFiles.HugeArrayCutShort(LargeButAllowedLength),
        "LargePrimitiveArray" => HostileTableFiles.HugePrimitiveArray(LargeButAllowedLength),
        nameof(HostileTableFiles.HugeArrayCutShort) => HostileTableFiles.HugeArrayCutShort(int.MaxValue),
        nameof(HostileTableFiles.HugePrimitiveArray) => HostileTableFiles.HugePrimitiveArray(int.MaxValue),
        "SizeAboveArray" => HostileTableFiles.WrongSize(3),
        "NegativeSize" => HostileTableFiles.WrongSize(-1),
        nameof(HostileTableFiles.ItemsIsTheTable) => HostileTableFiles.ItemsIsTheTable(),
        nameof(HostileTableFiles.RowsReferToTheirOwners) => HostileTableFiles.RowsReferToTheirOwners(),
        nameof(HostileTableFiles.SameRowTwice) => HostileTableFiles.SameRowTwice(),
        nameof(HostileTableFiles.RowNameIsTheRow) => HostileTableFiles.RowNameIsTheRow(),
        nameof(HostileTableFiles.DuplicateRecordIds) => HostileTableFiles.DuplicateRecordIds(),
        nameof(HostileTableFiles.DanglingReference) => HostileTableFiles.DanglingReference(),
        nameof(HostileTableFiles.ForeignRow) => HostileTableFiles.ForeignRow(),
        nameof(HostileTableFiles.RowMissingMember) => HostileTableFiles.RowMissingMember(),
        nameof(HostileTableFiles.RowIdOfWrongType) => HostileTableFiles.RowIdOfWrongType(),
        nameof(HostileTableFiles.DeeplyNestedTypeName) => HostileTableFiles.DeeplyNestedTypeName(64),
        "Empty" => [],
        _ => "id,name\n1,Sword\n"u8.ToArray(),
    };

    [Theory]
    [MemberData(nameof(HostileItemTables))]
    public void HostileItemTable_FailsWithAnErrorNamingTheFile(string name)
    {
        using var folder = TableFolder.WithSampleTables();
        // Replaces the valid item table only; the other four files stay good, so the error can
        // come from nowhere else.
        folder.WriteBytes(TableSchema.ItemTable, Hostile(name));
        var tables = new TableManager();
        // Read after the hostile bytes are built and written, so that their cost is not charged to
        // the loader. The counter adds up what this thread allocates and does not fall when memory
        // is collected, so a huge array that was freed again would still show.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<TableLoadException>(() => tables.LoadTables(folder.Root));

        output.WriteLine(error.Message);
        // The limit is 67,108,864 bytes. An array of LargeButAllowedLength references would take
        // about 16 GB in a 64-bit process, so trusting a forged length even once breaks the range.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, 0, AllocationLimit);
        Assert.Equal(folder.PathOf(TableSchema.ItemTable), error.FilePath);
        Assert.Contains(folder.PathOf(TableSchema.ItemTable), error.Message);
        // Global config is read before the item table and stays loaded; npc comes after it and
        // must not be reached.
        Assert.NotNull(tables.globalConfigTable);
        Assert.Null(tables.npcTable);
    }

    /// <summary>
    /// Tries each proper prefix of a valid file, from zero bytes to all but the last. The full
    /// length is left out because it would load. Even losing only the final byte must fail, since
    /// an NRBF stream closes with a one-byte end record.
    /// </summary>
    [Fact]
    public void TruncatedFile_AtEveryLength_FailsWithAnErrorNamingTheFile()
    {
        using var folder = TableFolder.WithSampleTables();
        byte[] whole = File.ReadAllBytes(folder.PathOf(TableSchema.ItemTable));
        var tables = new TableManager();

        for (int length = 0; length < whole.Length; length++)
        {
            folder.WriteBytes(TableSchema.ItemTable, whole[..length]);
            var error = Assert.Throws<TableLoadException>(() => tables.LoadTables(folder.Root));
            Assert.Equal(folder.PathOf(TableSchema.ItemTable), error.FilePath);
        }
    }

    [Fact]
    public void RootOfAnotherClass_LeavesTheTableNullAndStops()
    {
        using var folder = TableFolder.WithSampleTables();
        // The quality table's bytes are a well-formed file, so decoding succeeds and only the
        // class of the root object is wrong.
        folder.WriteBytes(TableSchema.ItemTable, File.ReadAllBytes(folder.PathOf(TableSchema.QualityTable)));
        var tables = new TableManager();

        var error = Assert.Throws<TableLoadException>(() => tables.LoadTables(folder.Root));

        Assert.Contains("not of class ItemTable", error.Message);
        Assert.NotNull(tables.globalConfigTable);
        // A table that fails is not assigned, so callers see null rather than a half-read table.
        Assert.Null(tables.itemTable);
        Assert.Null(tables.npcTable);
    }

    [Fact]
    public void DuplicateRowIds_StopTheLoadingWithTheId()
    {
        using var folder = TableFolder.WithSampleTables();
        // Id 10 stands in the first and third rows with 11 between them, so a check of
        // neighbouring rows alone would miss it.
        folder.Write(TableSchema.NpcTable, [[10, "A", true, 1, 1, 1], [11, "B", false, 1, 1, 1], [10, "C", false, 1, 1, 1]]);
        var tables = new TableManager();

        var error = Assert.Throws<TableLoadException>(() => tables.LoadTables(folder.Root));

        Assert.Equal(folder.PathOf(TableSchema.NpcTable), error.FilePath);
        Assert.Contains("id 10", error.Message);
        Assert.NotNull(tables.itemTable);
        Assert.Null(tables.qualityTable);
        Assert.Null(tables.objectPoolTable);
    }

    [Fact]
    public void MissingFile_FailsWithAnErrorNamingIt()
    {
        using var folder = TableFolder.WithSampleTables();
        File.Delete(folder.PathOf(TableSchema.QualityTable));
        var tables = new TableManager();

        var error = Assert.Throws<TableLoadException>(() => tables.LoadTables(folder.Root));

        Assert.Equal(folder.PathOf(TableSchema.QualityTable), error.FilePath);
        Assert.Contains("does not exist", error.Message);
        // Npc is loaded before quality, so it shows that the missing file is noticed when its turn
        // comes and not in a check up front.
        Assert.NotNull(tables.npcTable);
    }

    [Fact]
    public void GlobalConfigRowWithoutKey_IsADataError()
    {
        using var folder = TableFolder.WithSampleTables();
        // Rows are counted from 0, so the null key in the second row is reported as "row 1". A
        // null value is allowed, as the sample row "Server" shows; only the key must be present.
        folder.Write(TableSchema.GlobalConfigTable, [["A", "1"], [null, "2"]]);
        var tables = new TableManager();

        var error = Assert.Throws<TableLoadException>(() => tables.LoadTables(folder.Root));

        Assert.Contains("row 1", error.Message);
    }
}
