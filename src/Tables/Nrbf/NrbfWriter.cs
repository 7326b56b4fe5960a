using System.Formats.Nrbf;
using System.Text;

namespace ZanClient.Data.Nrbf;

/// <summary>
/// Writes MS-NRBF records one by one, as the serializer of the game's authoring tools lays them out.
/// It checks nothing about the graph: callers place the records, ids and member values in order.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private readonly BinaryWriter writer;

    public NrbfWriter(Stream output, bool leaveOpen = false)
    {
        writer = new BinaryWriter(output, new UTF8Encoding(false, true), leaveOpen);
    }

    /// <summary>The stream header: the first record, naming the root object.</summary>
    public void WriteHeader(int rootId)
    {
        writer.Write((byte)SerializationRecordType.SerializedStreamHeader);
        writer.Write(rootId);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        writer.Write((byte)SerializationRecordType.BinaryLibrary);
        writer.Write(libraryId);
        writer.Write(libraryName);
    }

    /// <summary>A class of <paramref name="libraryId"/> with its member names and types; the member values follow.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<NrbfMember> members, int libraryId)
    {
        writer.Write((byte)SerializationRecordType.ClassWithMembersAndTypes);
        WriteClassInfo(objectId, className, members);
        writer.Write(libraryId);
    }

    /// <summary>A class of the core library with its member names and types; the member values follow.</summary>
    public void WriteSystemClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<NrbfMember> members)
    {
        writer.Write((byte)SerializationRecordType.SystemClassWithMembersAndTypes);
        WriteClassInfo(objectId, className, members);
    }

    /// <summary>An object of the class whose record carried <paramref name="metadataId"/>; the member values follow.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        writer.Write((byte)SerializationRecordType.ClassWithId);
        writer.Write(objectId);
        writer.Write(metadataId);
    }

    public void WriteString(int objectId, string value)
    {
        writer.Write((byte)SerializationRecordType.BinaryObjectString);
        writer.Write(objectId);
        writer.Write(value);
    }

    /// <summary>A string member value: a string record, or a null record for null.</summary>
    public void WriteStringOrNull(int objectId, string? value)
    {
        if (value == null)
        {
            WriteNull();
        }
        else
        {
            WriteString(objectId, value);
        }
    }

    public void WriteReference(int idRef)
    {
        writer.Write((byte)SerializationRecordType.MemberReference);
        writer.Write(idRef);
    }

    public void WriteNull() => writer.Write((byte)SerializationRecordType.ObjectNull);

    /// <summary>A run of <paramref name="count"/> null array entries in one record.</summary>
    public void WriteNulls(int count)
    {
        if (count <= 0)
        {
            return;
        }
        if (count == 1)
        {
            WriteNull();
        }
        else if (count < 256)
        {
            writer.Write((byte)SerializationRecordType.ObjectNullMultiple256);
            writer.Write((byte)count);
        }
        else
        {
            writer.Write((byte)SerializationRecordType.ObjectNullMultiple);
            writer.Write(count);
        }
    }

    /// <summary>A single-dimensional array of <paramref name="elementClass"/> objects; its entries follow.</summary>
    public void WriteClassArray(int objectId, int length, string elementClass, int libraryId)
    {
        writer.Write((byte)SerializationRecordType.BinaryArray);
        writer.Write(objectId);
        writer.Write((byte)0);
        writer.Write(1);
        writer.Write(length);
        writer.Write((byte)BinaryType.Class);
        writer.Write(elementClass);
        writer.Write(libraryId);
    }

    /// <summary>A single-dimensional array of 32-bit integers, written whole.</summary>
    public void WriteInt32Array(int objectId, IReadOnlyList<int> values, int? declaredLength = null)
    {
        writer.Write((byte)SerializationRecordType.ArraySinglePrimitive);
        writer.Write(objectId);
        writer.Write(declaredLength ?? values.Count);
        writer.Write((byte)PrimitiveCode.Int32);
        foreach (int value in values)
        {
            writer.Write(value);
        }
    }

    /// <summary>An inline 32-bit member value.</summary>
    public void WriteInt32(int value) => writer.Write(value);

    /// <summary>An inline boolean member value.</summary>
    public void WriteBoolean(bool value) => writer.Write(value);

    public void WriteEnd()
    {
        writer.Write((byte)SerializationRecordType.MessageEnd);
        writer.Flush();
    }

    public void Dispose() => writer.Dispose();

    private void WriteClassInfo(int objectId, string className, IReadOnlyList<NrbfMember> members)
    {
        writer.Write(objectId);
        writer.Write(className);
        writer.Write(members.Count);
        foreach (var member in members)
        {
            writer.Write(member.Name);
        }
        foreach (var member in members)
        {
            writer.Write((byte)BinaryTypeOf(member.Kind));
        }
        foreach (var member in members)
        {
            switch (member.Kind)
            {
                case NrbfMemberKind.Int32:
                    writer.Write((byte)PrimitiveCode.Int32);
                    break;
                case NrbfMemberKind.Boolean:
                    writer.Write((byte)PrimitiveCode.Boolean);
                    break;
                case NrbfMemberKind.SystemClass:
                    writer.Write(ClassNameOf(member));
                    break;
                case NrbfMemberKind.Class:
                    writer.Write(ClassNameOf(member));
                    writer.Write(member.LibraryId);
                    break;
            }
        }
    }

    private static string ClassNameOf(NrbfMember member) =>
        member.ClassName ?? throw new ArgumentException($"Member \"{member.Name}\" of kind {member.Kind} needs a class name.");

    private static BinaryType BinaryTypeOf(NrbfMemberKind kind) => kind switch
    {
        NrbfMemberKind.Int32 or NrbfMemberKind.Boolean => BinaryType.Primitive,
        NrbfMemberKind.String => BinaryType.String,
        NrbfMemberKind.Object => BinaryType.Object,
        NrbfMemberKind.SystemClass => BinaryType.SystemClass,
        _ => BinaryType.Class,
    };

    // The decoder library names the record types but keeps the member type and primitive codes to itself.
    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
    }

    private enum PrimitiveCode : byte
    {
        Boolean = 1,
        Int32 = 8,
    }
}
