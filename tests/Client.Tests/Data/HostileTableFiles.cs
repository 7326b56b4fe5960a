using ZanClient.Data.Nrbf;

namespace Zanvoria.Client.Tests.Data;

/// <summary>Hand-laid ItemTable files that a careless reader would hang, crash or run out of memory on.</summary>
internal static class HostileTableFiles
{
    private const int Root = 1;
    private const int Library = 2;
    private const int List = 3;
    private const int Array = 4;

    private static readonly NrbfMember[] TableMembers =
    [
        NrbfMember.String("name"),
        new("dics", NrbfMemberKind.Object),
        new("items", NrbfMemberKind.Object),
    ];

    private static readonly NrbfMember[] ListMembers =
    [
        new("_items", NrbfMemberKind.Object),
        NrbfMember.Int32("_size"),
        NrbfMember.Int32("_version"),
    ];

    private static readonly NrbfMember[] RowMembers =
    [
        NrbfMember.Int32("id"), NrbfMember.String("name"), NrbfMember.Int32("quality"), NrbfMember.Int32("typeid"), NrbfMember.String("icon"),
    ];

    /// <summary>The table's items member holds objects nested <paramref name="depth"/> deep, each inside the one before.</summary>
    public static byte[] DeepNesting(int depth) => Build(nrbf =>
    {
        nrbf.WriteClassWithMembersAndTypes(10, "Nest", [new("inner", NrbfMemberKind.Object)], Library);
        for (int i = 1; i < depth; i++)
        {
            nrbf.WriteClassWithId(10 + i, 10);
        }
        nrbf.WriteNull();
    });

    /// <summary>A list whose array claims <paramref name="length"/> entries, all given as one run of nulls.</summary>
    public static byte[] HugeNullArray(int length, int size) => Build(nrbf => WriteList(nrbf, size, () =>
    {
        nrbf.WriteClassArray(Array, length, "ItemTableItem", Library);
        nrbf.WriteNulls(length);
    }));

    /// <summary>A list whose array claims <paramref name="length"/> entries and then the file ends after one.</summary>
    public static byte[] HugeArrayCutShort(int length) => Build(nrbf => WriteList(nrbf, 1, () =>
    {
        nrbf.WriteClassArray(Array, length, "ItemTableItem", Library);
        WriteRow(nrbf, 20, 1);
    }), end: false);

    /// <summary>A list whose array is an array of integers claiming <paramref name="length"/> entries.</summary>
    public static byte[] HugePrimitiveArray(int length) => Build(nrbf => WriteList(nrbf, 0, () =>
        nrbf.WriteInt32Array(Array, [1, 2, 3], declaredLength: length)), end: false);

    /// <summary>A list of two rows whose <c>_size</c> says <paramref name="size"/>.</summary>
    public static byte[] WrongSize(int size) => Build(nrbf => WriteList(nrbf, size, () =>
    {
        nrbf.WriteClassArray(Array, 2, "ItemTableItem", Library);
        WriteRow(nrbf, 20, 1);
        WriteRow(nrbf, 21, 2, classId: 20);
    }));

    /// <summary>The table's items member refers back to the table itself.</summary>
    public static byte[] ItemsIsTheTable() => Build(nrbf => nrbf.WriteReference(Root));

    /// <summary>The list's array holds the list itself and the table as its rows.</summary>
    public static byte[] RowsReferToTheirOwners() => Build(nrbf => WriteList(nrbf, 3, () =>
    {
        nrbf.WriteClassArray(Array, 3, "ItemTableItem", Library);
        nrbf.WriteReference(List);
        nrbf.WriteReference(Root);
        nrbf.WriteReference(Array);
    }));

    /// <summary>One row stands twice in the list: the same object, so the same id.</summary>
    public static byte[] SameRowTwice() => Build(nrbf => WriteList(nrbf, 2, () =>
    {
        nrbf.WriteClassArray(Array, 2, "ItemTableItem", Library);
        WriteRow(nrbf, 20, 1);
        nrbf.WriteReference(20);
    }));

    /// <summary>A row's name is the row itself.</summary>
    public static byte[] RowNameIsTheRow() => Build(nrbf => WriteList(nrbf, 1, () =>
    {
        nrbf.WriteClassArray(Array, 1, "ItemTableItem", Library);
        nrbf.WriteClassWithMembersAndTypes(20, "ItemTableItem",
            [NrbfMember.Int32("id"), new("name", NrbfMemberKind.Object), NrbfMember.Int32("quality"), NrbfMember.Int32("typeid"), NrbfMember.String("icon")],
            Library);
        nrbf.WriteInt32(1);
        nrbf.WriteReference(20);
        nrbf.WriteInt32(0);
        nrbf.WriteInt32(0);
        nrbf.WriteNull();
    }));

    /// <summary>Two records carry one object id.</summary>
    public static byte[] DuplicateRecordIds() => Build(nrbf => WriteList(nrbf, 2, () =>
    {
        nrbf.WriteClassArray(Array, 2, "ItemTableItem", Library);
        WriteRow(nrbf, 20, 1);
        WriteRow(nrbf, 20, 2, classId: 20);
    }));

    /// <summary>A row refers to an object that the file never holds.</summary>
    public static byte[] DanglingReference() => Build(nrbf => WriteList(nrbf, 1, () =>
    {
        nrbf.WriteClassArray(Array, 1, "ItemTableItem", Library);
        nrbf.WriteReference(999);
    }));

    /// <summary>A row of another class than the table's rows.</summary>
    public static byte[] ForeignRow() => Build(nrbf => WriteList(nrbf, 1, () =>
    {
        nrbf.WriteClassArray(Array, 1, "ItemTableItem", Library);
        nrbf.WriteClassWithMembersAndTypes(20, "QualityTableItem", [NrbfMember.Int32("id")], Library);
        nrbf.WriteInt32(1);
    }));

    /// <summary>A row without its quality member.</summary>
    public static byte[] RowMissingMember() => Build(nrbf => WriteList(nrbf, 1, () =>
    {
        nrbf.WriteClassArray(Array, 1, "ItemTableItem", Library);
        nrbf.WriteClassWithMembersAndTypes(20, "ItemTableItem", [NrbfMember.Int32("id"), NrbfMember.String("name")], Library);
        nrbf.WriteInt32(1);
        nrbf.WriteNull();
    }));

    /// <summary>A row whose id is a string.</summary>
    public static byte[] RowIdOfWrongType() => Build(nrbf => WriteList(nrbf, 1, () =>
    {
        nrbf.WriteClassArray(Array, 1, "ItemTableItem", Library);
        nrbf.WriteClassWithMembersAndTypes(20, "ItemTableItem",
            [NrbfMember.String("id"), NrbfMember.String("name"), NrbfMember.Int32("quality"), NrbfMember.Int32("typeid"), NrbfMember.String("icon")],
            Library);
        nrbf.WriteString(30, "one");
        nrbf.WriteNull();
        nrbf.WriteInt32(0);
        nrbf.WriteInt32(0);
        nrbf.WriteNull();
    }));

    /// <summary>A list class name nested in itself far past what any table needs.</summary>
    public static byte[] DeeplyNestedTypeName(int depth)
    {
        string name = "ItemTableItem";
        for (int i = 0; i < depth; i++)
        {
            name = $"System.Collections.Generic.List`1[[{name}, {TableFileWriter.GameLibrary}]]";
        }
        return Build(nrbf =>
        {
            nrbf.WriteSystemClassWithMembersAndTypes(List, name, ListMembers);
            nrbf.WriteNull();
            nrbf.WriteInt32(0);
            nrbf.WriteInt32(0);
        });
    }

    private static void WriteList(NrbfWriter nrbf, int size, Action writeArray)
    {
        nrbf.WriteSystemClassWithMembersAndTypes(List,
            $"System.Collections.Generic.List`1[[ItemTableItem, {TableFileWriter.GameLibrary}]]", ListMembers);
        writeArray();
        nrbf.WriteInt32(size);
        nrbf.WriteInt32(size);
    }

    private static void WriteRow(NrbfWriter nrbf, int objectId, int id, int? classId = null)
    {
        if (classId is int metadata)
        {
            nrbf.WriteClassWithId(objectId, metadata);
        }
        else
        {
            nrbf.WriteClassWithMembersAndTypes(objectId, "ItemTableItem", RowMembers, Library);
        }
        nrbf.WriteInt32(id);
        nrbf.WriteNull();
        nrbf.WriteInt32(1);
        nrbf.WriteInt32(1);
        nrbf.WriteNull();
    }

    /// <summary>The table record with its name and null dics; <paramref name="writeItems"/> writes the items member inline.</summary>
    private static byte[] Build(Action<NrbfWriter> writeItems, bool end = true)
    {
        using var stream = new MemoryStream();
        using (var nrbf = new NrbfWriter(stream, leaveOpen: true))
        {
            nrbf.WriteHeader(Root);
            nrbf.WriteLibrary(Library, TableFileWriter.GameLibrary);
            nrbf.WriteClassWithMembersAndTypes(Root, "ItemTable", TableMembers, Library);
            nrbf.WriteString(5, "ItemTable");
            nrbf.WriteNull();
            writeItems(nrbf);
            if (end)
            {
                nrbf.WriteEnd();
            }
        }
        return stream.ToArray();
    }
}
