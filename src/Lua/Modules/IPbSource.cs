namespace Zanvoria.Lua.Modules;

/// <summary>
/// The script values a message is encoded from, as a stack in the manner of the Lua C API: pushes put
/// a value on top, indices count from the top (-1 is the top). Tables are read without metamethods.
/// </summary>
public interface IPbSource
{
    /// <summary>Pushes the field <paramref name="name"/> (UTF-8) of the table on top and returns its kind.</summary>
    PbValueKind PushField(ReadOnlySpan<byte> name);

    /// <summary>Pushes element <paramref name="index"/> (1-based) of the table on top and returns its kind.</summary>
    PbValueKind PushIndex(int index);

    /// <summary>The array length of the table on top.</summary>
    int Length();

    /// <summary>Starts walking the pairs of the table on top (pushes the starting key).</summary>
    void BeginPairs();

    /// <summary>Replaces the key on top with the next key and its value (value on top); false, with the key popped, when the walk is done.</summary>
    bool NextPair();

    /// <summary>Pops <paramref name="count"/> values.</summary>
    void Pop(int count);

    /// <summary>The kind of the value at <paramref name="index"/>.</summary>
    PbValueKind KindAt(int index);

    /// <summary>The type name of the value at <paramref name="index"/>, for error messages.</summary>
    string TypeNameAt(int index);

    /// <summary>The number at <paramref name="index"/> (kind Number).</summary>
    double NumberAt(int index);

    /// <summary>The boolean at <paramref name="index"/> (kind Boolean).</summary>
    bool BooleanAt(int index);

    /// <summary>The bytes of the string at <paramref name="index"/> (kind String), valid while it stays on the stack.</summary>
    ReadOnlySpan<byte> BytesAt(int index);

    /// <summary>The binding layer's 64-bit integer at <paramref name="index"/> (kind Int64).</summary>
    long Int64At(int index);
}
