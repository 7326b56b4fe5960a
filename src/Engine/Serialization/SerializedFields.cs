using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zanvoria.Engine.Serialization;

/// <summary>
/// The saved fields of a type: public instance fields and fields marked [SerializeField], not
/// [NonSerialized], read-only or compiler-made, from the type up to the engine base types. Found once per type.
/// </summary>
public static class SerializedFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out FieldInfo[]? cached))
            {
                return cached;
            }
            var fields = new List<FieldInfo>();
            var chain = new List<Type>();
            for (Type? t = type; t != null && t != typeof(object) && t != typeof(EngineObject)
                 && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                chain.Add(t);
            }
            // Base fields first, the order a reader of the file expects.
            for (int i = chain.Count - 1; i >= 0; i--)
            {
                foreach (FieldInfo field in chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public
                             | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsSerialized(field))
                    {
                        fields.Add(field);
                    }
                }
            }
            FieldInfo[] result = fields.ToArray();
            Cache[type] = result;
            return result;
        }
    }

    /// <summary>Copies every saved field of one component into another of the same type, remapping tree references through <paramref name="map"/>.</summary>
    internal static void CopyInto(object source, object target, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        foreach (FieldInfo field in Of(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>Whether a field's declared type can be saved.</summary>
    public static bool IsSerializableType(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
        {
            return true;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return true;
        }
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && IsSerializableType(type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsSerializableType(type.GetGenericArguments()[0]);
        }
        if (IsStringDictionary(type))
        {
            return IsSerializableType(type.GetGenericArguments()[1]);
        }
        if (type.IsValueType)
        {
            return !type.IsGenericType || Nullable.GetUnderlyingType(type) == null;
        }
        return IsRecordType(type);
    }

    /// <summary>A <c>Dictionary&lt;string, T&gt;</c>, saved as a JSON object of its entries.</summary>
    public static bool IsStringDictionary(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string);

    /// <summary>A new, empty dictionary of <paramref name="type"/> that compares keys as <paramref name="comparer"/> does (ordinal when null).</summary>
    internal static IDictionary NewStringDictionary(Type type, IEqualityComparer<string>? comparer, int capacity)
        => (IDictionary)Activator.CreateInstance(type, capacity, comparer ?? StringComparer.Ordinal)!;

    /// <summary>
    /// A plain data class saved field by field: marked [Serializable], or a non-generic class of the
    /// game's own (outside System and Microsoft) with a public parameterless constructor.
    /// </summary>
    public static bool IsRecordType(Type type)
    {
        if (!type.IsClass || type.IsAbstract || typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type)
            || type == typeof(string))
        {
            return false;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
        }
        string ns = type.Namespace ?? "";
        bool platformType = ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal);
        return !platformType && !type.IsGenericType && type.GetConstructor(Type.EmptyTypes) != null;
    }

    private static bool IsSerialized(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), false) || field.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            return false;
        }
        bool visible = field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), false);
        return visible && IsSerializableType(field.FieldType);
    }

    private static object? CopyValue(object? value, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject obj:
                return map.TryGetValue(obj, out EngineObject? mapped) ? mapped : obj;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (int i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), map), i);
                    }
                    return copy;
                }
            case IDictionary dictionary when IsStringDictionary(value.GetType()):
                {
                    // A copy owns its dictionary; the values are copied as fields are (assets shared, tree references remapped).
                    var comparer = value.GetType().GetProperty(nameof(Dictionary<string, object>.Comparer))!.GetValue(value) as IEqualityComparer<string>;
                    IDictionary copy = NewStringDictionary(value.GetType(), comparer, dictionary.Count);
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        copy.Add(entry.Key, CopyValue(entry.Value, map));
                    }
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (object? item in list)
                    {
                        copy.Add(CopyValue(item, map));
                    }
                    return copy;
                }
        }
        Type type = value.GetType();
        // Structs (vectors, colours, rectangles) are copied by the boxing itself.
        if (type.IsValueType)
        {
            return value;
        }
        return IsRecordType(type) ? CopyRecord(value, type, map) : value;
    }

    private static object CopyRecord(object value, Type type, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        object copy = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (FieldInfo field in Of(type))
        {
            field.SetValue(copy, CopyValue(field.GetValue(value), map));
        }
        return copy;
    }
}
