/*
 * Damages valid item and npc table files at random and loads each mutant, accepting just two
 * outcomes: a successful load, or a TableLoadException naming that file. The theory builds a seed
 * file, and each round applies Mutate to a fresh copy of it, so damage does not pile up between
 * rounds. One folder and one TableManager serve all rounds of a case.
 */
using ZanClient.Data.Nrbf;

namespace Zanvoria.Client.Tests.Data;

public class TableFileFuzzTests
{
    private const long AllocationLimit = 64L << 20;

    /// <summary>
    /// Edge values of 8, 16 and 32-bit integers and some very large lengths, which single random
    /// bytes would seldom form.
    /// </summary>
    private static readonly int[] Interesting = [0, 1, -1, 255, 256, 0x7FFF, int.MaxValue, int.MinValue, 0x7FFFFF00, 0x10000000];

    public static TheoryData<string, int> Tables => new()
    {
        { nameof(TableSchema.ItemTable), 3000 },
        { nameof(TableSchema.NpcTable), 1000 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void MutatedTables_EitherLoadOrFailWithAnErrorNamingTheFile(string table, int rounds)
    {
        using var folder = TableFolder.WithSampleTables();
        var schema = TableSchema.Find(table)!;
        string tableFile = folder.PathOf(schema);
        // The item seed has capacity 6 for four rows, and both seeds hold null strings, so
        // mutations can also hit unused array slots and null records.
        byte[] seed = table == nameof(TableSchema.ItemTable)
            ? TableFileWriter.ToBytes(schema,
                [[3, "Sword", 2, 1, "sword.png"], [1, "Potion", 1, 2, null], [2, "Shield", 3, 1, "shield.png"], [9, null, 0, 0, "x"]],
                table, capacity: 6)
            : TableFileWriter.ToBytes(schema, [[10, "Hero", true, 1, 2, 3], [11, null, false, 2, 1, 1], [12, "Mage", true, 0, 0, 0]], table);
        // A fixed seed, 10001 for 3000 rounds and 8001 for 1000, repeats the same mutants on each
        // run. Changing a round count therefore changes the mutants too.
        var random = new Random(7001 + rounds);
        var tables = new TableManager();
        int loaded = 0;

        for (int round = 0; round < rounds; round++)
        {
            byte[] mutant = Mutate(seed, random);
            File.WriteAllBytes(tableFile, mutant);
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                tables.LoadTables(folder.Root);
                loaded++;
            }
            catch (TableLoadException e) when (e.FilePath == tableFile)
            {
            }
            catch (Exception e)
            {
                // Also reached by a TableLoadException that names another file. The hex dump holds
                // the whole mutant, so the failure can be replayed without the earlier rounds.
                Assert.Fail($"Round {round}: {e.GetType().Name} instead of a table load error: {e.Message}\n{Convert.ToHexString(mutant)}");
            }
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, 0, AllocationLimit);
        }

        // Mutations that only touch row values keep the file loadable; some must have got through.
        Assert.InRange(loaded, 1, rounds - 1);
    }

    /// <summary>
    /// Applies one to three edits to a copy of the seed. The loop ends early once the list is
    /// empty, because random.Next(0) would always give 0 and indexing would then fail.
    /// </summary>
    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                // Overwrites up to four bytes with an edge value, cut off at the end of the file
                // so that the length stays the same.
                case 2:
                    byte[] value = BitConverter.GetBytes(Interesting[random.Next(Interesting.Length)]);
                    for (int i = 0; i < value.Length && at + i < bytes.Count; i++)
                    {
                        bytes[at + i] = value[i];
                    }
                    break;
                case 3:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 16), bytes.Count - at));
                    break;
                // Copies 1 to 31 bytes from one place to another, which can repeat whole records
                // and shifts all that follows.
                case 4:
                    int length = Math.Min(random.Next(1, 32), bytes.Count - at);
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                // Cuts the file off at the chosen byte; position 0 leaves an empty file.
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return bytes.ToArray();
    }
}
