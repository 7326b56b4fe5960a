using System.Formats.Nrbf;
using System.Reflection.Metadata;

/// <summary>
/// Reads table objects out of MS-NRBF table files with a decoder that only builds records and never
/// instantiates types from the stream. Classes are matched by name; the library names beside them are ignored.
/// </summary>
internal static partial class TableFileReader
{
    private const string ListClass = "System.Collections.Generic.List`1";

    // A list's array is its capacity: a list grown by doubling has at most about twice as many entries as rows,
    // and every row takes several bytes of the file. An array longer than the file has bytes is therefore a forged
    // length (a run of nulls can claim any count in five bytes), refused before the array is allocated.
    private const int SmallArrayAllowance = 1024;

    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 },
    };

    /// <summary>
    /// Decodes one object graph from <paramref name="stream"/> (of <paramref name="streamLength"/> bytes) and
    /// returns its root as a <typeparamref name="T"/>, or null when the root object is of another class.
    /// A malformed stream or rows the table cannot take throw, with a message that says what is wrong.
    /// </summary>
    public static T? Read<T>(Stream stream, long streamLength) where T : class
    {
        SerializationRecord root = NrbfDecoder.Decode(stream, Options, leaveOpen: true);
        if (root is not ClassRecord table || table.TypeName.FullName != typeof(T).Name)
        {
            return null;
        }
        object result = typeof(T).Name switch
        {
            nameof(GlobalConfigTable) => ReadGlobalConfigTable(table, streamLength),
            nameof(ItemTable) => ReadItemTable(table, streamLength),
            nameof(NpcTable) => ReadNpcTable(table, streamLength),
            nameof(QualityTable) => ReadQualityTable(table, streamLength),
            nameof(ObjectPoolTable) => ReadObjectPoolTable(table, streamLength),
            _ => ReadBattleTable(typeof(T).Name, table, streamLength) ?? throw new ArgumentException($"{typeof(T).Name} is not a table class."),
        };
        return (T)result;
    }

    /// <summary>The first <c>_size</c> entries of the table's <c>items</c> list, each checked to be a <paramref name="rowClass"/>.</summary>
    private static ClassRecord[] RowsOf(ClassRecord table, string rowClass, long streamLength)
    {
        string tableClass = table.TypeName.FullName;
        if (MemberRecord(table, "items") is not ClassRecord list || !IsList(list.TypeName))
        {
            throw new InvalidDataException($"{tableClass}.items is not a list");
        }
        if (MemberRecord(list, "_items") is not SZArrayRecord<SerializationRecord> array)
        {
            throw new InvalidDataException($"{tableClass}.items._items is not an array of rows");
        }
        int size = Int32(list, "_size");
        long limit = Math.Max(SmallArrayAllowance, streamLength);
        if (array.Length > limit)
        {
            throw new InvalidDataException($"{tableClass}.items._items claims {array.Length} entries, more than a file of {streamLength} bytes can hold");
        }
        if (size < 0 || size > array.Length)
        {
            throw new InvalidDataException($"{tableClass}.items._size is {size}, outside its array of {array.Length} entries");
        }
        SerializationRecord?[] entries = array.GetArray(allowNulls: true);
        var rows = new ClassRecord[size];
        for (int i = 0; i < size; i++)
        {
            if (entries[i] is not ClassRecord row || row.TypeName.FullName != rowClass)
            {
                string found = entries[i] == null ? "empty" : $"of class {entries[i]!.TypeName.FullName}";
                throw new InvalidDataException($"{tableClass} row {i} is {found}, not {rowClass}");
            }
            rows[i] = row;
        }
        return rows;
    }

    private static bool IsList(TypeName name) =>
        name.IsConstructedGenericType && name.GetGenericTypeDefinition().FullName == ListClass;

    private static SerializationRecord? MemberRecord(ClassRecord record, string member)
    {
        RequireMember(record, member);
        return record.GetSerializationRecord(member);
    }

    private static int Int32(ClassRecord record, string member)
    {
        RequireMember(record, member);
        return record.GetInt32(member);
    }

    private static bool Boolean(ClassRecord record, string member)
    {
        RequireMember(record, member);
        return record.GetBoolean(member);
    }

    private static string? String(ClassRecord record, string member)
    {
        RequireMember(record, member);
        return record.GetString(member);
    }

    private static void RequireMember(ClassRecord record, string member)
    {
        if (!record.HasMember(member))
        {
            throw new InvalidDataException($"{record.TypeName.FullName} has no member \"{member}\"");
        }
    }

    /// <summary>Turns a member that is not of its expected type into an error naming the table and row.</summary>
    private static InvalidDataException BadRow(string tableClass, int row, Exception inner) =>
        new($"{tableClass} row {row}: {inner.Message}", inner);
}
