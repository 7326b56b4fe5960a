/*
 * Converts between JSON elements and the boxed leaf values that object fields hold. TryScalar
 * picks a reader by the declared type, while WriteScalar picks a form by the value's runtime type.
 * Number arrays go through TryFloats, which accepts only the exact length asked for, so the length
 * is what separates alternative forms of one type. Readers report a misfit by returning false and
 * do not log it themselves, which leaves the wording of the error to the caller.
 */
using System.Numerics;
using System.Text.Json;

namespace Zanvoria.Engine.Serialization;

/// <summary>The JSON forms of scalars and engine value types: numbers, strings, enum names, [x, y, z] vectors, [r, g, b, a] colours.</summary>
internal static class JsonValues
{
    /// <summary>
    /// On success the box holds exactly the declared type, as storing through reflection or a
    /// non-generic IList needs. False covers both JSON that does not fit and a type with no scalar
    /// form; value is null in either case.
    /// </summary>
    public static bool TryScalar(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                return false;
            }
            value = e.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return false;
            }
            value = e.GetBoolean();
            return true;
        }
        if (type.IsEnum)
        {
            return TryEnum(e, type, out value);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return TryNumber(e, type, out value);
        }
        // From here on, a matching type whose JSON does not fit falls through the remaining tests,
        // which name other types, to the final false.
        if (type == typeof(Vector2) && TryVector2(e, out Vector2 v2))
        {
            value = v2;
            return true;
        }
        if (type == typeof(Vector3) && TryVector3(e, out Vector3 v3))
        {
            value = v3;
            return true;
        }
        if (type == typeof(Vector4) && TryFloats(e, 4, out float[] f4))
        {
            value = new Vector4(f4[0], f4[1], f4[2], f4[3]);
            return true;
        }
        if (type == typeof(Quaternion) && TryRotation(e, out Quaternion q))
        {
            value = q;
            return true;
        }
        if (type == typeof(Color) && TryColor(e, out Color c))
        {
            value = c;
            return true;
        }
        if (type == typeof(Rect) && TryFloats(e, 4, out float[] r))
        {
            value = new Rect(r[0], r[1], r[2], r[3]);
            return true;
        }
        return false;
    }

    public static bool TryVector2(JsonElement e, out Vector2 v)
    {
        v = default;
        if (!TryFloats(e, 2, out float[] f))
        {
            return false;
        }
        v = new Vector2(f[0], f[1]);
        return true;
    }

    /// <summary>
    /// Two numbers are enough: [4, 5] fails the three-number read and becomes (4, 5, 0).
    /// </summary>
    public static bool TryVector3(JsonElement e, out Vector3 v)
    {
        v = default;
        if (TryFloats(e, 3, out float[] f))
        {
            v = new Vector3(f[0], f[1], f[2]);
            return true;
        }
        if (TryFloats(e, 2, out f))
        {
            v = new Vector3(f[0], f[1], 0f);
            return true;
        }
        return false;
    }

    /// <summary>Euler degrees [x, y, z], or a quaternion [x, y, z, w].</summary>
    public static bool TryRotation(JsonElement e, out Quaternion q)
    {
        q = Quaternion.Identity;
        if (TryFloats(e, 3, out float[] euler))
        {
            q = Mathx.Euler(euler[0], euler[1], euler[2]);
            return true;
        }
        if (TryFloats(e, 4, out float[] xyzw))
        {
            // The four numbers need not have unit length: [0, 0, 0, 2] becomes (0, 0, 0, 1).
            q = Quaternion.Normalize(new Quaternion(xyzw[0], xyzw[1], xyzw[2], xyzw[3]));
            return true;
        }
        return false;
    }

    /// <summary>[r, g, b] or [r, g, b, a] in 0-1, or "#RRGGBB[AA]".</summary>
    public static bool TryColor(JsonElement e, out Color c)
    {
        c = default;
        if (e.ValueKind == JsonValueKind.String)
        {
            // A string is decided here alone; the array forms are not tried after a failed parse.
            return Color.TryParseHtml(e.GetString(), out c);
        }
        if (TryFloats(e, 4, out float[] f))
        {
            c = new Color(f[0], f[1], f[2], f[3]);
            return true;
        }
        // With three numbers, alpha is left to the three-argument Color constructor.
        if (TryFloats(e, 3, out f))
        {
            c = new Color(f[0], f[1], f[2]);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Throws ArgumentException for a type without a case. A rotation goes out as four components,
    /// so reading it back takes the quaternion branch of TryRotation and not the Euler one.
    /// </summary>
    public static void WriteScalar(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case Enum en:
                w.WriteStringValue(en.ToString());
                break;
            case float f:
                w.WriteNumberValue(f);
                break;
            case double d:
                w.WriteNumberValue(d);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            // Widening to 64 bits loses nothing and lets one call serve four signed types. The
            // unsigned types need their own call, since a ulong above long.MaxValue does not fit a
            // long.
            case long or int or short or sbyte:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ulong or uint or ushort or byte:
                w.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case char ch:
                w.WriteStringValue(ch.ToString());
                break;
            case Vector2 v:
                WriteFloats(w, v.X, v.Y);
                break;
            case Vector3 v:
                WriteFloats(w, v.X, v.Y, v.Z);
                break;
            case Vector4 v:
                WriteFloats(w, v.X, v.Y, v.Z, v.W);
                break;
            case Quaternion q:
                WriteFloats(w, q.X, q.Y, q.Z, q.W);
                break;
            case Color c:
                WriteFloats(w, c.r, c.g, c.b, c.a);
                break;
            case Rect r:
                WriteFloats(w, r.x, r.y, r.width, r.height);
                break;
            default:
                throw new ArgumentException($"{value.GetType().Name} has no scalar form.", nameof(value));
        }
    }

    public static bool IsScalarType(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(Vector2)
        || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color)
        || type == typeof(Rect);

    /// <summary>
    /// Position is the only thing that identifies a number in the array, so the argument order in
    /// WriteScalar must match the constructor calls on the reading side.
    /// </summary>
    public static void WriteFloats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (float v in values)
        {
            w.WriteNumberValue(v);
        }
        w.WriteEndArray();
    }

    private static bool TryEnum(JsonElement e, Type type, out object? value)
    {
        value = null;
        // The single | binds tighter than &&, so both checks run only after a successful parse.
        // Enum.TryParse also accepts digits and comma-separated names; IsDefined turns away values
        // that match no member, while a [Flags] enum is let through because a combination such as
        // "A, B" need not be a member itself.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out object? parsed)
            && Enum.IsDefined(type, parsed!) | type.IsDefined(typeof(FlagsAttribute), false))
        {
            value = parsed;
            return true;
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n))
        {
            // Numbers are converted without the IsDefined check that strings get.
            value = Enum.ToObject(type, n);
            return true;
        }
        return false;
    }

    private static bool TryNumber(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        // Each guard fails when the number does not fit the type, and control then reaches
        // default: 300 for a byte or 1.5 for an int gives false, with no rounding or wrapping.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Single when e.TryGetSingle(out float f):
                value = f;
                return true;
            case TypeCode.Double when e.TryGetDouble(out double d):
                value = d;
                return true;
            case TypeCode.Decimal when e.TryGetDecimal(out decimal m):
                value = m;
                return true;
            case TypeCode.Int32 when e.TryGetInt32(out int i):
                value = i;
                return true;
            case TypeCode.Int64 when e.TryGetInt64(out long l):
                value = l;
                return true;
            case TypeCode.Int16 when e.TryGetInt16(out short s):
                value = s;
                return true;
            case TypeCode.Byte when e.TryGetByte(out byte b):
                value = b;
                return true;
            case TypeCode.SByte when e.TryGetSByte(out sbyte sb):
                value = sb;
                return true;
            case TypeCode.UInt16 when e.TryGetUInt16(out ushort us):
                value = us;
                return true;
            case TypeCode.UInt32 when e.TryGetUInt32(out uint ui):
                value = ui;
                return true;
            case TypeCode.UInt64 when e.TryGetUInt64(out ulong ul):
                value = ul;
                return true;
            default:
                return false;
        }
    }

    private static bool TryFloats(JsonElement e, int count, out float[] values)
    {
        // The out array stays empty until all items have been read, so a half-filled one is not
        // handed out: [1, "x"] with count 2 gives false and an empty array.
        values = Array.Empty<float>();
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            return false;
        }
        var result = new float[count];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // The kind is tested first because TryGetSingle throws on an element that is not a
            // number.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out result[i++]))
            {
                return false;
            }
        }
        values = result;
        return true;
    }
}
