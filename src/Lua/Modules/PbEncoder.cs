/*
 * Walks a message plan and a script table side by side: each field is pushed on the source's
 * stack, written according to its type and popped again. Protobuf puts a length before nested
 * data, so nested messages, map entries and packed arrays are first built in a separate buffer,
 * picked by nesting depth, and then copied into the parent's output. The path list follows the
 * walk so that an error can name the value at fault. Encode sets the source, root and path on
 * which the other methods rely.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Zanvoria.Lua.Modules;

/// <summary>
/// Encodes a script table as a message of a registered type. Fields are read by name without
/// metamethods, in field-number order; keys that are not fields are ignored. Singular fields without
/// presence are left out when they hold their default, as protobuf's own encoders do.
/// One encoder serves one call at a time; it keeps its buffers between calls.
/// </summary>
public sealed partial class PbEncoder
{
    /// <summary>How deep messages may nest; deeper tables are refused (a table that contains itself ends here).</summary>
    public const int MaxDepth = 100;

    /// <summary>
    /// Indexed by nesting depth. A level must not write into its parent's buffer, which still holds
    /// an unfinished body.
    /// </summary>
    private readonly List<PbWriter> _writers = [];
    private readonly List<PbPathStep> _path = [];
    private IPbSource _source = null!;
    private PbMessagePlan _root = null!;

    /// <summary>Encodes the table on top of <paramref name="source"/> as a <paramref name="plan"/> message.</summary>
    public byte[] Encode(PbMessagePlan plan, IPbSource source)
    {
        _source = source;
        _root = plan;
        // A call that threw leaves its steps behind, so the path is cleared at the start of the
        // next one.
        _path.Clear();
        if (source.KindAt(-1) != PbValueKind.Table)
            throw new PbException($"table expected for message '{plan.FullName}', got {source.TypeNameAt(-1)}");
        var writer = WriterAt(0);
        writer.Reset();
        WriteMessage(plan, writer.Output, 0);
        return writer.ToArray();
    }

    private void WriteMessage(PbMessagePlan plan, CodedOutputStream output, int depth)
    {
        // The root has depth 0, so depths 0 to 99 pass. A message held in a map costs two levels,
        // one for the entry and one for itself.
        if (depth >= MaxDepth)
            throw Fail($"messages nest deeper than {MaxDepth} (does a table contain itself?)");
        foreach (var field in plan.Fields)
        {
            var kind = _source.PushField(field.NameUtf8);
            if (kind != PbValueKind.Nil)
            {
                _path.Add(new PbPathStep(field, 0, null));
                if (field.IsMap)
                    WriteMap(field, output, depth);
                else if (field.IsRepeated)
                    WriteRepeated(field, output, depth);
                else
                    WriteValue(field, output, depth, kind, skipDefault: !field.HasPresence);
                _path.RemoveAt(_path.Count - 1);
            }
            // Runs for nil as well, because PushField leaves a value on the stack even when the
            // field is absent.
            _source.Pop(1);
        }
    }

    private void WriteRepeated(PbFieldPlan field, CodedOutputStream output, int depth)
    {
        RequireTable("table of values");
        int count = _source.Length();
        // With no elements, neither this block nor the loop below writes anything, so an empty
        // array leaves no tag in the output.
        if (field.IsPacked && count > 0)
        {
            // Only scalars can be packed, so no nested message claims this buffer while the
            // elements are being written.
            var packed = WriterAt(depth + 1);
            packed.Reset();
            for (int i = 1; i <= count; i++)
                WriteElement(field, packed.Output, depth, i, withTag: false);
            output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(packed.Written());
            return;
        }
        for (int i = 1; i <= count; i++)
            WriteElement(field, output, depth, i, withTag: true);
    }

    private void WriteElement(PbFieldPlan field, CodedOutputStream output, int depth, int index, bool withTag)
    {
        var kind = _source.PushIndex(index);
        // Replaces the field's step before the nil check, so that a hole is reported at its own
        // index, as in "items[3]".
        _path[^1] = new PbPathStep(field, index, null);
        if (kind == PbValueKind.Nil)
            throw Fail("the array has a hole (nil) here");
        if (withTag)
            WriteValue(field, output, depth, kind, skipDefault: false);
        else
            WriteScalar(field, output, kind, skipDefault: false, withTag: false);
        _source.Pop(1);
    }

    private void WriteMap(PbFieldPlan field, CodedOutputStream output, int depth)
    {
        RequireTable("table of key-value pairs");
        var (keyField, valueField) = field.Message!.MapFields;
        var entry = WriterAt(depth + 1);
        _source.BeginPairs();
        // Each turn pops the value but leaves the key, from which NextPair continues. The stack
        // balance relies on the key being gone once NextPair returns false.
        while (_source.NextPair())
        {
            _path[^1] = new PbPathStep(field, 0, KeyText());
            entry.Reset();
            // The key sits below the value on the stack.
            WriteScalar(keyField, entry.Output, _source.KindAt(-2), skipDefault: false, at: -2);
            // Passing depth + 1 makes a message value use the buffer after the entry's, so the key
            // already written here survives.
            WriteValue(valueField, entry.Output, depth + 1, _source.KindAt(-1), skipDefault: false);
            output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(entry.Written());
            _source.Pop(1);
        }
    }

    private void WriteValue(PbFieldPlan field, CodedOutputStream output, int depth, PbValueKind kind, bool skipDefault)
    {
        switch (field.Type)
        {
            case FieldType.Message:
                RequireTable($"table for message '{field.Message!.FullName}'");
                var inner = WriterAt(depth + 1);
                inner.Reset();
                WriteMessage(field.Message, inner.Output, depth + 1);
                output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                // Written wraps the buffer without copying it, so its bytes must go into the
                // parent before this depth is written to or reset again.
                output.WriteBytes(inner.Written());
                return;
            case FieldType.Group:
                RequireTable($"table for group '{field.Message!.FullName}'");
                // A group is closed by an end tag instead of carrying a length, so its body goes
                // straight into the parent's output.
                output.WriteTag(field.Number, WireFormat.WireType.StartGroup);
                WriteMessage(field.Message, output, depth + 1);
                output.WriteTag(field.Number, WireFormat.WireType.EndGroup);
                return;
            default:
                WriteScalar(field, output, kind, skipDefault);
                return;
        }
    }

    private PbWriter WriterAt(int depth)
    {
        while (_writers.Count <= depth)
            _writers.Add(new PbWriter());
        return _writers[depth];
    }

    private void RequireTable(string what)
    {
        if (_source.KindAt(-1) != PbValueKind.Table)
            throw Fail($"{what} expected, got {_source.TypeNameAt(-1)}");
    }

    private string KeyText() => _source.KindAt(-2) switch
    {
        PbValueKind.String => System.Text.Encoding.UTF8.GetString(_source.BytesAt(-2)),
        PbValueKind.Number => FormatNumber(_source.NumberAt(-2)),
        PbValueKind.Int64 => _source.Int64At(-2).ToString(System.Globalization.CultureInfo.InvariantCulture),
        PbValueKind.Boolean => _source.BooleanAt(-2) ? "true" : "false",
        _ => _source.TypeNameAt(-2),
    };

    /// <summary>
    /// Joins the root name and the path, for example "pkg.Order.items[3].name: " followed by the
    /// problem.
    /// </summary>
    private PbException Fail(string problem) =>
        new($"{_root.FullName}{(_path.Count > 0 ? "." + string.Join(".", _path) : "")}: {problem}");
}
