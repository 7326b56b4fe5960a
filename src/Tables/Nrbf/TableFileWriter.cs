namespace ZanClient.Data.Nrbf;

/// <summary>
/// Writes a table file: the table object with its <c>name</c> (where the table has one), a null <c>dics</c>
/// and the generic list <c>items</c> with <c>_items</c>, <c>_size</c> and <c>_version</c>, then the rows,
/// laid out as the authoring tools' serializer does (rows after the array, strings inline).
/// </summary>
public static class TableFileWriter
{
    /// <summary>The library the authoring tools' table and row classes live in.</summary>
    public const string GameLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ListId = 3;
    private const int ArrayId = 4;

    /// <summary>
    /// Writes <paramref name="rows"/> (one value per column, in column order; null for a null string) as a
    /// table file. The list's array gets <paramref name="capacity"/> entries (at least the row count; by
    /// default the row count), the entries past the rows being null as in a list that has grown.
    /// </summary>
    public static void Write(Stream output, TableSchema schema, IReadOnlyList<object?[]> rows, string? name = null, int? capacity = null)
    {
        int length = Math.Max(capacity ?? rows.Count, rows.Count);
        using var nrbf = new NrbfWriter(output, leaveOpen: true);
        int nextId = ArrayId + 1;

        nrbf.WriteHeader(RootId);
        nrbf.WriteLibrary(LibraryId, GameLibrary);
        var tableMembers = new List<NrbfMember>();
        if (schema.HasName)
        {
            tableMembers.Add(NrbfMember.String("name"));
        }
        tableMembers.Add(NrbfMember.SystemClass("dics", DictionaryClass(schema)));
        tableMembers.Add(NrbfMember.SystemClass("items", ListClass(schema)));
        nrbf.WriteClassWithMembersAndTypes(RootId, schema.TableClass, tableMembers, LibraryId);
        if (schema.HasName)
        {
            nrbf.WriteStringOrNull(nextId++, name);
        }
        nrbf.WriteNull();
        nrbf.WriteReference(ListId);

        nrbf.WriteSystemClassWithMembersAndTypes(ListId, ListClass(schema),
        [
            NrbfMember.Class("_items", schema.RowClass + "[]", LibraryId),
            NrbfMember.Int32("_size"),
            NrbfMember.Int32("_version"),
        ]);
        nrbf.WriteReference(ArrayId);
        nrbf.WriteInt32(rows.Count);
        nrbf.WriteInt32(rows.Count);

        nrbf.WriteClassArray(ArrayId, length, schema.RowClass, LibraryId);
        int firstRowId = nextId;
        for (int i = 0; i < rows.Count; i++)
        {
            nrbf.WriteReference(firstRowId + i);
        }
        nrbf.WriteNulls(length - rows.Count);
        nextId += rows.Count;

        var rowMembers = schema.Columns.Select(MemberOf).ToArray();
        for (int i = 0; i < rows.Count; i++)
        {
            if (i == 0)
            {
                nrbf.WriteClassWithMembersAndTypes(firstRowId, schema.RowClass, rowMembers, LibraryId);
            }
            else
            {
                nrbf.WriteClassWithId(firstRowId + i, firstRowId);
            }
            WriteRow(nrbf, schema, rows[i], i, ref nextId);
        }
        nrbf.WriteEnd();
    }

    /// <summary>The table file as bytes.</summary>
    public static byte[] ToBytes(TableSchema schema, IReadOnlyList<object?[]> rows, string? name = null, int? capacity = null)
    {
        using var stream = new MemoryStream();
        Write(stream, schema, rows, name, capacity);
        return stream.ToArray();
    }

    private static void WriteRow(NrbfWriter nrbf, TableSchema schema, object?[] row, int index, ref int nextId)
    {
        if (row.Length != schema.Columns.Count)
        {
            throw new ArgumentException($"{schema.TableClass} row {index} has {row.Length} values, its columns are {schema.Columns.Count}.");
        }
        for (int c = 0; c < row.Length; c++)
        {
            var column = schema.Columns[c];
            object? value = row[c];
            switch (column.Type)
            {
                case TableColumnType.Int32 when value is int number:
                    nrbf.WriteInt32(number);
                    break;
                case TableColumnType.Boolean when value is bool flag:
                    nrbf.WriteBoolean(flag);
                    break;
                case TableColumnType.String when value is null or string:
                    nrbf.WriteStringOrNull(nextId++, (string?)value);
                    break;
                default:
                    throw new ArgumentException(
                        $"{schema.TableClass} row {index}: column \"{column.Name}\" takes {column.Type}, not {value?.GetType().Name ?? "null"}.");
            }
        }
    }

    private static NrbfMember MemberOf(TableColumn column) => column.Type switch
    {
        TableColumnType.Int32 => NrbfMember.Int32(column.Name),
        TableColumnType.Boolean => NrbfMember.Boolean(column.Name),
        _ => NrbfMember.String(column.Name),
    };

    private static string ListClass(TableSchema schema) =>
        $"System.Collections.Generic.List`1[[{schema.RowClass}, {GameLibrary}]]";

    private static string DictionaryClass(TableSchema schema) =>
        $"System.Collections.Generic.Dictionary`2[[{schema.KeyClass}, {CoreLibrary}],[{schema.RowClass}, {GameLibrary}]]";
}
