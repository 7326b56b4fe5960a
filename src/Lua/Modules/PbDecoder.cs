using System.Buffers;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Zanvoria.Lua.Modules;

/// <summary>
/// Decodes a message of a registered type into a script table. Unknown fields, and known fields that
/// arrive with another wire type, are skipped; repeated scalars are accepted packed and unpacked.
/// A field without presence that is absent gets its default (0, "", false, the enum's first value);
/// an absent repeated or map field gets an empty table; an absent field with presence (a message,
/// an optional field, a oneof member) stays nil. A 64-bit value a double cannot hold exactly goes to
/// the sink as a 64-bit integer, or as its decimal digits when it is a map key. A singular field that
/// comes twice keeps its last value. Malformed input throws <see cref="PbException"/>; the sink's
/// stack is then left part-built, for the caller to drop.
/// </summary>
public sealed partial class PbDecoder
{
    /// <summary>How deep messages may nest in the input.</summary>
    public const int MaxDepth = 100;

    // Integers up to 2^53 in size are exact as doubles.
    private const long ExactLimit = 1L << 53;

    private byte[] _buffer = [];
    private int _length;
    private IPbSink _sink = null!;
    private PbMessagePlan _root = null!;

    /// <summary>Decodes <paramref name="data"/> as a <paramref name="plan"/> message and pushes the table onto <paramref name="sink"/>.</summary>
    public void Decode(PbMessagePlan plan, ReadOnlySpan<byte> data, IPbSink sink)
    {
        _sink = sink;
        _root = plan;
        _buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, data.Length));
        try
        {
            data.CopyTo(_buffer);
            _length = data.Length;
            var input = new CodedInputStream(_buffer, 0, data.Length);
            ReadMessage(plan, input, data.Length, 0, -1);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new PbException($"{plan.FullName}: malformed message: {e.Message}");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = [];
        }
    }

    /// <summary>Reads fields up to <paramref name="end"/>, or for a group up to its end tag, into a new table.</summary>
    private void ReadMessage(PbMessagePlan plan, CodedInputStream input, long end, int depth, int groupNumber)
    {
        if (depth >= MaxDepth)
            throw Fail(plan, $"messages nest deeper than {MaxDepth}");
        _sink.PushTable(0, plan.Fields.Length);
        int n = plan.Fields.Length;
        // Per field: -1 when not seen yet, else the number of elements stored (1 for a singular field).
        Span<int> counts = n <= 128 ? stackalloc int[n] : new int[n];
        counts.Fill(-1);
        while (true)
        {
            if (groupNumber < 0 && input.Position >= end)
                break;
            uint tag = input.ReadTag();
            if (tag == 0)
                throw Fail(plan, "the input ends inside a group");
            int number = WireFormat.GetTagFieldNumber(tag);
            var wire = WireFormat.GetTagWireType(tag);
            if ((int)wire > 5)
                throw Fail(plan, $"field {number} has the invalid wire type {(int)wire}");
            if (wire == WireFormat.WireType.EndGroup)
            {
                if (number != groupNumber)
                    throw Fail(plan, $"an end-group tag for field {number} does not close an open group");
                break;
            }
            var field = plan.Find(number);
            if (field == null || !Accepts(field, wire))
                input.SkipLastField();
            else
                ReadField(field, input, wire, counts, depth);
            if (input.Position > end)
                throw Fail(plan, $"field {number} runs past the end of its message");
        }
        FillAbsent(plan, counts);
    }

    private void ReadField(PbFieldPlan field, CodedInputStream input, WireFormat.WireType wire, Span<int> counts, int depth)
    {
        if (field.IsMap)
        {
            OpenArray(field, counts);
            ReadMapEntry(field, input, depth);
            counts[field.Index]++;
            _sink.Pop();
            return;
        }
        if (field.IsRepeated)
        {
            OpenArray(field, counts);
            if (field.IsPackable && wire == WireFormat.WireType.LengthDelimited)
            {
                long runEnd = LimitOf(input, field);
                while (input.Position < runEnd)
                {
                    PushScalar(field, input);
                    _sink.SetIndex(++counts[field.Index]);
                }
                if (input.Position != runEnd)
                    throw Fail(_root, $"the packed values of field '{field.Name}' run past their length");
            }
            else
            {
                PushValue(field, input, depth);
                _sink.SetIndex(++counts[field.Index]);
            }
            _sink.Pop();
            return;
        }
        // A field that comes again replaces what came before (the last value wins).
        PushValue(field, input, depth);
        _sink.SetField(field.NameUtf8);
        counts[field.Index] = 1;
    }

    /// <summary>Pushes the field's array (or map) table, creating it on the field's first value.</summary>
    private void OpenArray(PbFieldPlan field, Span<int> counts)
    {
        if (counts[field.Index] < 0)
        {
            _sink.PushTable(0, 0);
            _sink.SetField(field.NameUtf8);
            counts[field.Index] = 0;
        }
        _sink.PushTableField(field.NameUtf8);
    }

    private void PushValue(PbFieldPlan field, CodedInputStream input, int depth)
    {
        switch (field.Type)
        {
            case FieldType.Message:
                long end = LimitOf(input, field);
                ReadMessage(field.Message!, input, end, depth + 1, -1);
                if (input.Position != end)
                    throw Fail(_root, $"message field '{field.Name}' runs past its length");
                return;
            case FieldType.Group:
                ReadMessage(field.Message!, input, long.MaxValue, depth + 1, field.Number);
                return;
            default:
                PushScalar(field, input);
                return;
        }
    }

    private void FillAbsent(PbMessagePlan plan, Span<int> counts)
    {
        foreach (var field in plan.Fields)
        {
            if (counts[field.Index] >= 0)
                continue;
            if (field.IsMap || field.IsRepeated)
                _sink.PushTable(0, 0);
            else if (!field.HasPresence)
                PushDefault(field);
            else
                continue;
            _sink.SetField(field.NameUtf8);
        }
    }

    /// <summary>Reads a length prefix and returns where the length-delimited value ends.</summary>
    private long LimitOf(CodedInputStream input, PbFieldPlan field)
    {
        int length = input.ReadLength();
        long end = input.Position + length;
        if (length < 0 || end > _length)
            throw Fail(_root, $"field '{field.Name}' claims {length} bytes, more than the input holds");
        return end;
    }

    private static bool Accepts(PbFieldPlan field, WireFormat.WireType wire) =>
        wire == field.WireType || (field.IsPackable && wire == WireFormat.WireType.LengthDelimited);

    private PbException Fail(PbMessagePlan plan, string problem) =>
        new(plan == _root ? $"{plan.FullName}: malformed message: {problem}" : $"{_root.FullName}: malformed message: {problem} (in '{plan.FullName}')");
}
