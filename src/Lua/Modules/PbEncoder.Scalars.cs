/*
 * Turns one script value into one protobuf scalar on the wire. WriteScalar picks a case by the
 * field's declared type and gets the value from Signed, Unsigned or EnumNumber, or reads it
 * directly from the shared _source, which must already point at the Lua stack holding it. Each
 * case converts and range-checks first, then may drop a default, then writes the tag and the
 * value, so a rejected value leaves no stray tag in the output. Failures surface as PbException.
 */
using System.Globalization;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Zanvoria.Lua.Modules;

public sealed partial class PbEncoder
{
    /// <summary>
    /// Exclusive upper bounds for the casts below. Both powers of two are exact as doubles, whereas
    /// long.MaxValue and ulong.MaxValue would round up to them.
    /// </summary>
    private const double TwoTo63 = 9223372036854775808.0;
    private const double TwoTo64 = 18446744073709551616.0;

    /// <summary>
    /// The caller passes in kind what _source reports for the stack slot at; the default -1 is the
    /// top. With skipDefault a zero, false or empty value writes nothing, and with withTag false
    /// only the bare value goes out, as inside a packed run.
    /// </summary>
    private void WriteScalar(PbFieldPlan field, CodedOutputStream output, PbValueKind kind, bool skipDefault, bool withTag = true, int at = -1)
    {
        switch (field.Type)
        {
            case FieldType.Int32:
            case FieldType.SInt32:
            case FieldType.SFixed32:
                {
                    // These bounds make the int casts below lossless.
                    long v = Signed(kind, at, int.MinValue, int.MaxValue);
                    if (skipDefault && v == 0) return;
                    if (withTag) output.WriteTag(field.Number, field.WireType);
                    // The declared type decides the bytes: -1 takes ten bytes as Int32 but one as
                    // SInt32, which zigzags it to 1.
                    if (field.Type == FieldType.Int32) output.WriteInt32((int)v);
                    else if (field.Type == FieldType.SInt32) output.WriteSInt32((int)v);
                    else output.WriteSFixed32((int)v);
                    return;
                }
            case FieldType.Int64:
            case FieldType.SInt64:
            case FieldType.SFixed64:
                {
                    long v = Signed(kind, at, long.MinValue, long.MaxValue);
                    if (skipDefault && v == 0) return;
                    if (withTag) output.WriteTag(field.Number, field.WireType);
                    if (field.Type == FieldType.Int64) output.WriteInt64(v);
                    else if (field.Type == FieldType.SInt64) output.WriteSInt64(v);
                    else output.WriteSFixed64(v);
                    return;
                }
            case FieldType.UInt32:
            case FieldType.Fixed32:
                {
                    ulong v = Unsigned(kind, at, uint.MaxValue);
                    if (skipDefault && v == 0) return;
                    if (withTag) output.WriteTag(field.Number, field.WireType);
                    if (field.Type == FieldType.UInt32) output.WriteUInt32((uint)v);
                    else output.WriteFixed32((uint)v);
                    return;
                }
            case FieldType.UInt64:
            case FieldType.Fixed64:
                {
                    // Passing ulong.MaxValue also makes Unsigned accept negative 64-bit integers
                    // as bit patterns.
                    ulong v = Unsigned(kind, at, ulong.MaxValue);
                    if (skipDefault && v == 0) return;
                    if (withTag) output.WriteTag(field.Number, field.WireType);
                    if (field.Type == FieldType.UInt64) output.WriteUInt64(v);
                    else output.WriteFixed64(v);
                    return;
                }
            case FieldType.Double:
            case FieldType.Float:
                {
                    // Numeric strings are refused here, though the integer cases parse them. An
                    // Int64 beyond 2^53 may round when it becomes a double.
                    double v = kind switch
                    {
                        PbValueKind.Number => _source.NumberAt(at),
                        PbValueKind.Int64 => _source.Int64At(at),
                        _ => throw Expected("number", at),
                    };
                    // Negative zero equals 0 but has different bits, so it is still written.
                    if (skipDefault && v == 0 && !double.IsNegative(v)) return;
                    if (withTag) output.WriteTag(field.Number, field.WireType);
                    if (field.Type == FieldType.Double) output.WriteDouble(v);
                    else output.WriteFloat((float)v);
                    return;
                }
            case FieldType.Bool:
                {
                    // Number 0 counts as false here, although Lua itself treats 0 as true.
                    bool v = kind switch
                    {
                        PbValueKind.Boolean => _source.BooleanAt(at),
                        PbValueKind.Number => _source.NumberAt(at) != 0,
                        _ => throw Expected("boolean", at),
                    };
                    if (skipDefault && !v) return;
                    if (withTag) output.WriteTag(field.Number, field.WireType);
                    output.WriteBool(v);
                    return;
                }
            case FieldType.Enum:
                {
                    // The value skipped as default is number 0, whatever the enum's DefaultNumber
                    // is.
                    int v = EnumNumber(field.Enum!, kind, at);
                    if (skipDefault && v == 0) return;
                    if (withTag) output.WriteTag(field.Number, field.WireType);
                    output.WriteEnum(v);
                    return;
                }
            case FieldType.String:
            case FieldType.Bytes:
                {
                    // ToArray copies the bytes out of Lua's memory; nothing else holds that array,
                    // so wrapping it spares a second copy.
                    ByteString v = kind switch
                    {
                        PbValueKind.String => UnsafeByteOperations.UnsafeWrap(_source.BytesAt(at).ToArray()),
                        // Lua turns numbers into strings where a string is wanted; so do we.
                        PbValueKind.Number => ByteString.CopyFromUtf8(FormatNumber(_source.NumberAt(at))),
                        _ => throw Expected("string", at),
                    };
                    if (skipDefault && v.Length == 0) return;
                    if (withTag) output.WriteTag(field.Number, field.WireType);
                    output.WriteBytes(v);
                    return;
                }
            default:
                throw Fail($"field type {field.Type} cannot be encoded");
        }
    }

    private long Signed(PbValueKind kind, int at, long min, long max)
    {
        switch (kind)
        {
            case PbValueKind.Number:
                double d = Whole(at);
                // The 2^63 tests come first because a cast is only meaningful inside long's range.
                // For an Int32 field 2147483648 passes them, then fails against max.
                if (d < -TwoTo63 || d >= TwoTo63 || (long)d < min || (long)d > max)
                    throw Fail($"{FormatNumber(d)} is out of range [{min}, {max}]");
                return (long)d;
            case PbValueKind.Int64:
                long v = _source.Int64At(at);
                if (v < min || v > max)
                    throw Fail($"{v} is out of range [{min}, {max}]");
                return v;
            case PbValueKind.String:
                string text = Encoding.UTF8.GetString(_source.BytesAt(at));
                // Text can carry integers a double would round. "-5" parses; an empty string, " 5"
                // and "1.0" do not.
                if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed) || parsed < min || parsed > max)
                    throw Fail($"'{text}' is not an integer in range [{min}, {max}]");
                return parsed;
            default:
                throw Expected("integer", at);
        }
    }

    private ulong Unsigned(PbValueKind kind, int at, ulong max)
    {
        switch (kind)
        {
            case PbValueKind.Number:
                double d = Whole(at);
                if (d < 0 || d >= TwoTo64 || (ulong)d > max)
                    throw Fail($"{FormatNumber(d)} is out of range [0, {max}]");
                return (ulong)d;
            case PbValueKind.Int64:
                // The binding's integers are signed; an unsigned 64-bit value above 2^63 travels as its bit pattern.
                long v = _source.Int64At(at);
                // For 64-bit fields -1 passes and becomes 18446744073709551615; for 32-bit fields
                // it is refused.
                if (max != ulong.MaxValue && (v < 0 || (ulong)v > max))
                    throw Fail($"{v} is out of range [0, {max}]");
                return (ulong)v;
            case PbValueKind.String:
                string text = Encoding.UTF8.GetString(_source.BytesAt(at));
                // NumberStyles.None admits digits only, so even "+5" fails.
                if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong parsed) || parsed > max)
                    throw Fail($"'{text}' is not an integer in range [0, {max}]");
                return parsed;
            default:
                throw Expected("integer", at);
        }
    }

    private double Whole(int at)
    {
        double d = _source.NumberAt(at);
        // Infinity equals its own floor, hence the separate finite test. 3.0 passes and 3.5 fails.
        if (!double.IsFinite(d) || Math.Floor(d) != d)
            throw Fail($"number {FormatNumber(d)} has no integer representation");
        return d;
    }

    private int EnumNumber(PbEnumPlan plan, PbValueKind kind, int at)
    {
        // A string is looked up only as a case-sensitive name, so "1" is not read as a number.
        // Numbers need not be declared in the enum.
        if (kind == PbValueKind.String)
        {
            string name = Encoding.UTF8.GetString(_source.BytesAt(at));
            return plan.TryGetNumber(name, out int number)
                ? number
                : throw Fail($"'{name}' is not a value of enum '{plan.FullName}'");
        }
        if (kind is PbValueKind.Number or PbValueKind.Int64)
            return (int)Signed(kind, at, int.MinValue, int.MaxValue);
        throw Expected($"name or number of enum '{plan.FullName}'", at);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so switch arms can use it in a throw
    /// expression.
    /// </summary>
    private PbException Expected(string what, int at) => Fail($"{what} expected, got {_source.TypeNameAt(at)}");

    /// <summary>A number as Lua 5.1 writes it ("%.14g").</summary>
    internal static string FormatNumber(double d)
    {
        // Infinity passes the floor test but fails the size test, and NaN fails the first, so
        // neither reaches the cast.
        if (Math.Floor(d) == d && Math.Abs(d) < 1e15)
            return ((long)d).ToString(CultureInfo.InvariantCulture);
        if (double.IsNaN(d)) return "nan";
        if (double.IsInfinity(d)) return d > 0 ? "inf" : "-inf";
        // 1e20 formats as "1E+20" and becomes "1e+20".
        return d.ToString("G14", CultureInfo.InvariantCulture).Replace("E", "e");
    }
}
