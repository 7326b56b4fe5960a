/*
 * Turns single wire values, defaults and map entries into values on the sink's stack. PushValue
 * and the packed loop call PushScalar with the input just past the tag or inside a run; ReadField
 * calls ReadMapEntry with the map table already on top. Both work on the _buffer and _sink that
 * Decode sets up, and stream positions serve directly as indexes into _buffer.
 */
using System.Globalization;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Zanvoria.Lua.Modules;

public sealed partial class PbDecoder
{
    /// <summary>
    /// True only while a map key is being pushed; it makes large 64-bit integers come out as
    /// digits.
    /// </summary>
    private bool _readingKey;

    private void PushScalar(PbFieldPlan field, CodedInputStream input)
    {
        switch (field.Type)
        {
            case FieldType.Int32: _sink.PushNumber(input.ReadInt32()); return;
            case FieldType.SInt32: _sink.PushNumber(input.ReadSInt32()); return;
            case FieldType.SFixed32: _sink.PushNumber(input.ReadSFixed32()); return;
            case FieldType.UInt32: _sink.PushNumber(input.ReadUInt32()); return;
            case FieldType.Fixed32: _sink.PushNumber(input.ReadFixed32()); return;
            // The 32-bit types above fit a double exactly; 64-bit ones may not, so they go through
            // a size check.
            case FieldType.Int64: PushSigned(input.ReadInt64()); return;
            case FieldType.SInt64: PushSigned(input.ReadSInt64()); return;
            case FieldType.SFixed64: PushSigned(input.ReadSFixed64()); return;
            case FieldType.UInt64: PushUnsigned(input.ReadUInt64()); return;
            case FieldType.Fixed64: PushUnsigned(input.ReadFixed64()); return;
            case FieldType.Double: _sink.PushNumber(input.ReadDouble()); return;
            case FieldType.Float: _sink.PushNumber(input.ReadFloat()); return;
            case FieldType.Bool: _sink.PushBoolean(input.ReadBool()); return;
            case FieldType.Enum: PushEnum(field.Enum!, input.ReadEnum()); return;
            // Both types pass on the raw bytes, with no check that a string is valid UTF-8.
            case FieldType.String:
            case FieldType.Bytes: _sink.PushBytes(ReadBytes(input)); return;
            default: throw Fail(_root, $"field '{field.Name}' has the type {field.Type}, which cannot be decoded");
        }
    }

    /// <summary>
    /// Serves absent fields without presence and the missing half of a map entry. A message default
    /// is a bare empty table, whose own fields are not filled in.
    /// </summary>
    private void PushDefault(PbFieldPlan field)
    {
        switch (field.Type)
        {
            case FieldType.Bool: _sink.PushBoolean(false); return;
            case FieldType.String:
            case FieldType.Bytes: _sink.PushBytes([]); return;
            case FieldType.Enum: PushEnum(field.Enum!, field.Enum!.DefaultNumber); return;
            case FieldType.Message:
            case FieldType.Group: _sink.PushTable(0, 0); return;
            default: _sink.PushNumber(0); return;
        }
    }

    private void PushSigned(long value)
    {
        // 9007199254740992 (2^53) still goes out as a number; 9007199254740993 becomes a 64-bit
        // object, or text when it is a key.
        if (value >= -ExactLimit && value <= ExactLimit)
            _sink.PushNumber(value);
        else if (_readingKey)
            PushKeyText(value.ToString(CultureInfo.InvariantCulture));
        else
            _sink.PushInt64(value);
    }

    private void PushUnsigned(ulong value)
    {
        if (value <= (ulong)ExactLimit)
            _sink.PushNumber(value);
        else if (_readingKey)
            PushKeyText(value.ToString(CultureInfo.InvariantCulture));
        else
            _sink.PushUInt64(value);
    }

    // A map key must look itself up by value, which a 64-bit integer object does not; its digits do.
    private void PushKeyText(string digits) => _sink.PushBytes(Encoding.ASCII.GetBytes(digits));

    private void PushEnum(PbEnumPlan plan, int number)
    {
        // A number the enum does not declare (from a newer peer) is kept as the number.
        if (plan.NameOf(number) is { } name)
            _sink.PushBytes(name);
        else
            _sink.PushNumber(number);
    }

    /// <summary>The bytes of the length-delimited value whose tag was just read, without copying them.</summary>
    private ReadOnlySpan<byte> ReadBytes(CodedInputStream input)
    {
        // Skipping moves over the length prefix and the data together, so the prefix is measured
        // afterwards: each byte with its high bit set is followed by another. For 300 bytes the
        // prefix is AC 02, so stop - start is 302, prefix is 2 and the slice is 300 long. The
        // slice lies in the rented buffer and must be used before Decode returns it.
        int start = (int)input.Position;
        input.SkipLastField();
        int stop = (int)input.Position;
        int prefix = 1;
        while ((_buffer[start + prefix - 1] & 0x80) != 0)
            prefix++;
        return _buffer.AsSpan(start + prefix, stop - start - prefix);
    }

    /// <summary>
    /// Reads one map entry and stores it in the map table on top. Key and value may come in either
    /// order (or not at all), so the entry is scanned first and each part read from where it lies.
    /// </summary>
    private void ReadMapEntry(PbFieldPlan field, CodedInputStream input, int depth)
    {
        var (keyField, valueField) = field.Message!.MapFields;
        long end = LimitOf(input, field);
        // -1 means the part was not seen. For map<int32, string>, an entry 08 05 12 01 61 at
        // position 10 gives keyAt 10, valueAt 12 and end 15.
        long keyAt = -1, valueAt = -1;
        while (input.Position < end)
        {
            long tagAt = input.Position;
            uint tag = input.ReadTag();
            int number = WireFormat.GetTagFieldNumber(tag);
            var wire = WireFormat.GetTagWireType(tag);
            if ((int)wire > 5 || wire == WireFormat.WireType.EndGroup)
                throw Fail(_root, $"an entry of map field '{field.Name}' has a bad tag");
            // A part with the wrong wire type is skipped like an unknown field. A repeated part
            // overwrites the position, so the last one wins.
            if (number == 1 && wire == keyField.WireType)
                keyAt = tagAt;
            else if (number == 2 && wire == valueField.WireType)
                valueAt = tagAt;
            input.SkipLastField();
        }
        // A part whose own length reaches beyond the entry ends up here.
        if (input.Position != end)
            throw Fail(_root, $"an entry of map field '{field.Name}' runs past its length");

        // Covers the key alone: large integers in the value must still reach the sink as 64-bit
        // objects. The finally clears the flag even when the key is malformed.
        _readingKey = true;
        try
        {
            PushEntryPart(keyField, keyAt, end, depth);
        }
        finally
        {
            _readingKey = false;
        }
        PushEntryPart(valueField, valueAt, end, depth);
        _sink.SetPair();
    }

    private void PushEntryPart(PbFieldPlan part, long tagAt, long end, int depth)
    {
        if (tagAt < 0)
        {
            PushDefault(part);
            return;
        }
        // A second stream rereads the part, leaving the main input at the entry's end. Its tag
        // must be read again because ReadBytes relies on SkipLastField, which acts on the last tag
        // read.
        var input = new CodedInputStream(_buffer, (int)tagAt, (int)(end - tagAt));
        input.ReadTag();
        PushValue(part, input, depth);
    }
}
