namespace Zanvoria.Lua.Modules;

/// <summary>
/// The script values a message is decoded into, as a stack in the manner of the Lua C API.
/// Tables are written without metamethods.
/// </summary>
public interface IPbSink
{
    /// <summary>Pushes a new table sized for <paramref name="arrayCount"/> elements and <paramref name="fieldCount"/> fields.</summary>
    void PushTable(int arrayCount, int fieldCount);

    /// <summary>Pushes a number.</summary>
    void PushNumber(double value);

    /// <summary>Pushes a boolean.</summary>
    void PushBoolean(bool value);

    /// <summary>Pushes a string of bytes.</summary>
    void PushBytes(ReadOnlySpan<byte> value);

    /// <summary>Pushes a signed 64-bit integer that a double cannot hold exactly.</summary>
    void PushInt64(long value);

    /// <summary>Pushes an unsigned 64-bit integer that a double cannot hold exactly.</summary>
    void PushUInt64(ulong value);

    /// <summary>Pops the top value and stores it as the field <paramref name="name"/> (UTF-8) of the table below it.</summary>
    void SetField(ReadOnlySpan<byte> name);

    /// <summary>Pushes the field <paramref name="name"/> of the table on top, which holds a table.</summary>
    void PushTableField(ReadOnlySpan<byte> name);

    /// <summary>Pops the top value and stores it at <paramref name="index"/> (1-based) of the table below it.</summary>
    void SetIndex(int index);

    /// <summary>Pops a key (below) and a value (on top) and stores the pair in the table below them.</summary>
    void SetPair();

    /// <summary>Pops the top value.</summary>
    void Pop();
}
