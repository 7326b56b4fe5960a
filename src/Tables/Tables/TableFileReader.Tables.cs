/*
 * Builds the tables that do not derive from KeyedTable, naming each member in code instead of
 * going through a schema. Each method creates its table, then passes ReadRows a callback that
 * converts one row record and appends it. ReadRows, which the battle tables use too, gets the
 * checked records from RowsOf and adds the table and row number to conversion errors. The returned
 * tables still need Initialize before a lookup finds anything.
 */
using System.Formats.Nrbf;

internal static partial class TableFileReader
{
    private static GlobalConfigTable ReadGlobalConfigTable(ClassRecord record, long streamLength)
    {
        var table = new GlobalConfigTable { name = String(record, "name") };
        // The id is a string key, so null has to be refused here: the throw happens inside the
        // callback and comes out as, for example, "GlobalConfigTable row 3: its id is null". A
        // null value is accepted.
        ReadRows(record, nameof(GlobalConfigTable), nameof(GlobalConfigTableItem), streamLength, row => table.AddItem(new GlobalConfigTableItem
        {
            id = String(row, "id") ?? throw new InvalidDataException("its id is null"),
            value = String(row, "value"),
        }));
        return table;
    }

    private static ItemTable ReadItemTable(ClassRecord record, long streamLength)
    {
        var table = new ItemTable { name = String(record, "name") };
        ReadRows(record, nameof(ItemTable), nameof(ItemTableItem), streamLength, row => table.AddItem(new ItemTableItem
        {
            id = Int32(row, "id"),
            name = String(row, "name"),
            quality = Int32(row, "quality"),
            typeid = Int32(row, "typeid"),
            icon = String(row, "icon"),
        }));
        return table;
    }

    private static NpcTable ReadNpcTable(ClassRecord record, long streamLength)
    {
        var table = new NpcTable { name = String(record, "name") };
        ReadRows(record, nameof(NpcTable), nameof(NpcTableItem), streamLength, row => table.AddItem(new NpcTableItem
        {
            id = Int32(row, "id"),
            name = String(row, "name"),
            isMainCharacter = Boolean(row, "isMainCharacter"),
            sex = Int32(row, "sex"),
            country = Int32(row, "country"),
            itemid = Int32(row, "itemid"),
        }));
        return table;
    }

    private static QualityTable ReadQualityTable(ClassRecord record, long streamLength)
    {
        var table = new QualityTable { name = String(record, "name") };
        ReadRows(record, nameof(QualityTable), nameof(QualityTableItem), streamLength, row => table.AddItem(new QualityTableItem
        {
            id = Int32(row, "id"),
            name = String(row, "name"),
            icon = String(row, "icon"),
        }));
        return table;
    }

    private static ObjectPoolTable ReadObjectPoolTable(ClassRecord record, long streamLength)
    {
        // This table class has no name field, so none is read from the record.
        var table = new ObjectPoolTable();
        ReadRows(record, nameof(ObjectPoolTable), nameof(ObjectPoolTableItem), streamLength,
            row => table.AddItem(new ObjectPoolTableItem { id = Int32(row, "id") }));
        return table;
    }

    /// <summary>Reads every row of the table's list; a row that cannot be read fails the load, naming its index.</summary>
    private static void ReadRows(ClassRecord record, string tableClass, string rowClass, long streamLength, Action<ClassRecord> readRow)
    {
        // Outside the try on purpose of the message: RowsOf checks the whole list before the first
        // row is converted, and its errors already name the table.
        ClassRecord[] rows = RowsOf(record, rowClass, streamLength);
        for (int i = 0; i < rows.Length; i++)
        {
            try
            {
                readRow(rows[i]);
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
            {
                // The index counts from 0, so the second row is reported as row 1. The first bad
                // row ends the load; other exception types pass through unwrapped.
                throw BadRow(tableClass, i, e);
            }
        }
    }
}
