/*
 * Turns decoded NRBF class records into the typed tables that TableManager loads: global config,
 * items, NPCs, quality and object pools. Each reader creates an empty table, gets the row records
 * from RowsOf, and copies them one by one through AddItem, so rows arrive in file order. Fields
 * are fetched by their serialized names, given as strings. The returned table still needs
 * Initialize, which TableManager calls once the read has succeeded.
 */
using System.Formats.Nrbf;

internal static partial class TableFileReader
{
    private static GlobalConfigTable ReadGlobalConfigTable(ClassRecord record, long streamLength)
    {
        var table = new GlobalConfigTable { name = String(record, "name") };
        // Runs outside the try, so a failure to get the row array is not blamed on a particular
        // row. Renaming the row class also changes the name passed here through nameof.
        ClassRecord[] rows = RowsOf(record, nameof(GlobalConfigTableItem), streamLength);
        for (int i = 0; i < rows.Length; i++)
        {
            // The try sits inside the loop so that the handler still knows i, the zero-based
            // position of the failing row.
            try
            {
                // This id is text and may be null in the file; throwing InvalidDataException here
                // sends a null id through the catch below, so it is reported with its row index.
                table.AddItem(new GlobalConfigTableItem
                {
                    id = String(rows[i], "id") ?? throw new InvalidDataException("its id is null"),
                    value = String(rows[i], "value"),
                });
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
            {
                throw BadRow(nameof(GlobalConfigTable), i, e);
            }
        }
        return table;
    }

    private static ItemTable ReadItemTable(ClassRecord record, long streamLength)
    {
        var table = new ItemTable { name = String(record, "name") };
        ClassRecord[] rows = RowsOf(record, nameof(ItemTableItem), streamLength);
        for (int i = 0; i < rows.Length; i++)
        {
            try
            {
                ClassRecord row = rows[i];
                table.AddItem(new ItemTableItem
                {
                    id = Int32(row, "id"),
                    name = String(row, "name"),
                    quality = Int32(row, "quality"),
                    typeid = Int32(row, "typeid"),
                    icon = String(row, "icon"),
                });
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
            {
                // One bad row abandons the whole table. Exceptions of other types skip this
                // handler and reach TableManager.LoadData without a row index.
                throw BadRow(nameof(ItemTable), i, e);
            }
        }
        return table;
    }

    private static NpcTable ReadNpcTable(ClassRecord record, long streamLength)
    {
        var table = new NpcTable { name = String(record, "name") };
        ClassRecord[] rows = RowsOf(record, nameof(NpcTableItem), streamLength);
        for (int i = 0; i < rows.Length; i++)
        {
            try
            {
                ClassRecord row = rows[i];
                // A field added to NpcTableItem keeps its default value until it is also read
                // here.
                table.AddItem(new NpcTableItem
                {
                    id = Int32(row, "id"),
                    name = String(row, "name"),
                    isMainCharacter = Boolean(row, "isMainCharacter"),
                    sex = Int32(row, "sex"),
                    country = Int32(row, "country"),
                    itemid = Int32(row, "itemid"),
                });
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
            {
                throw BadRow(nameof(NpcTable), i, e);
            }
        }
        return table;
    }

    private static QualityTable ReadQualityTable(ClassRecord record, long streamLength)
    {
        var table = new QualityTable { name = String(record, "name") };
        ClassRecord[] rows = RowsOf(record, nameof(QualityTableItem), streamLength);
        for (int i = 0; i < rows.Length; i++)
        {
            try
            {
                ClassRecord row = rows[i];
                table.AddItem(new QualityTableItem
                {
                    id = Int32(row, "id"),
                    name = String(row, "name"),
                    icon = String(row, "icon"),
                });
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
            {
                throw BadRow(nameof(QualityTable), i, e);
            }
        }
        return table;
    }

    private static ObjectPoolTable ReadObjectPoolTable(ClassRecord record, long streamLength)
    {
        // Unlike the other four tables, no name is read from the record here.
        var table = new ObjectPoolTable();
        ClassRecord[] rows = RowsOf(record, nameof(ObjectPoolTableItem), streamLength);
        for (int i = 0; i < rows.Length; i++)
        {
            try
            {
                // The id is the only field taken from a pool row.
                table.AddItem(new ObjectPoolTableItem { id = Int32(rows[i], "id") });
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
            {
                throw BadRow(nameof(ObjectPoolTable), i, e);
            }
        }
        return table;
    }
}
