using BenchmarkDotNet.Attributes;
using ZanClient.Data.Nrbf;

namespace Zanvoria.Bench;

/// <summary>
/// Loading a 100,000-row ItemTable file as the table manager does (decode, build the rows, build the lookup),
/// against only reading the same file's bytes.
/// </summary>
[MemoryDiagnoser]
public class DataItemTableLoadBench
{
    public const int Rows = 100_000;

    private string file = "";

    [GlobalSetup]
    public void WriteTableFile()
    {
        var rows = new List<object?[]>(Rows);
        for (int i = 0; i < Rows; i++)
        {
            rows.Add([i + 1, "Item " + i, i % 5 + 1, i % 7, "item_icon_" + i]);
        }
        file = Path.Combine(Path.GetTempPath(), $"zanvoria-bench-{Environment.ProcessId}-ItemTable.bytes");
        File.WriteAllBytes(file, TableFileWriter.ToBytes(TableSchema.ItemTable, rows, "ItemTable", capacity: 131_072));
    }

    [GlobalCleanup]
    public void DeleteTableFile() => File.Delete(file);

    [Benchmark(Baseline = true)]
    public byte[] ReadAllBytes() => File.ReadAllBytes(file);

    [Benchmark]
    public ItemTable LoadItemTable()
    {
        ItemTable table = TableManager.LoadData<ItemTable>(file)
            ?? throw new InvalidOperationException("The benchmark's table file holds no ItemTable.");
        table.Initialize();
        return table;
    }
}
