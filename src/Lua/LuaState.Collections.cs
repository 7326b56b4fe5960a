/*
 * Gives scripts index, assignment and length access to native collections, chosen by the
 * interfaces the object implements at run time. The three internal methods read the object from
 * stack slot 1, a key from slot 2 and a new value from slot 3, and return how many results they
 * pushed. Incoming keys and values go through ElementValue, which converts them to the type
 * GenericArgument or the array reports; outgoing ones go through LuaConvert.PushAny.
 */
using System.Collections;
using System.Globalization;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>
/// Native objects of no registered class. Lists and arrays index from 0 (<c>list[0]</c>) and have
/// <c>Count</c> or <c>Length</c> and <c>#</c>; dictionaries index by key (<c>dict[id]</c>) and have
/// <c>Count</c> and <c>Keys</c>, a Lua array of their keys. Anything else is opaque: it can be held,
/// compared and passed back.
/// </summary>
public sealed unsafe partial class LuaState
{
    internal int IndexCollection(IntPtr l)
    {
        TryGetObject(l, 1, out object? target);
        int keyType = Api.type(l, 2);
        switch (target)
        {
            // The cast cuts toward zero, so 1.9 reads element 1. An index outside the list reads
            // as nil instead of throwing.
            case IList list when keyType == LuaApi.TNumber:
                int index = (int)Api.tonumber(l, 2);
                LuaConvert.PushAny(this, l, index >= 0 && index < list.Count ? list[index] : null);
                return 1;
            // Must precede the next case: it takes every key meant as an entry, leaving there only
            // the names Count and Keys.
            case IDictionary dictionary when keyType != LuaApi.TString || !IsCollectionMember(l, dictionary):
                // A boxed double 7 would not equal an int key 7, so the key is converted before
                // the lookup. One that cannot be converted throws, even on a read.
                object? key = DictionaryKey(l, dictionary);
                LuaConvert.PushAny(this, l, key != null && dictionary.Contains(key) ? dictionary[key] : null);
                return 1;
            case IDictionary dictionary:
                if (Api.StringEquals(l, 2, "Keys"u8))
                {
                    PushKeys(l, dictionary);
                    return 1;
                }
                Api.pushnumber(l, dictionary.Count);
                return 1;
            case Array array when Api.StringEquals(l, 2, "Length"u8):
                Api.pushnumber(l, array.Length);
                return 1;
            case ICollection collection when Api.StringEquals(l, 2, "Count"u8):
                Api.pushnumber(l, collection.Count);
                return 1;
        }
        Api.pushnil(l);
        return 1;
    }

    internal int NewIndexCollection(IntPtr l)
    {
        TryGetObject(l, 1, out object? target);
        switch (target)
        {
            case IList list when Api.type(l, 2) == LuaApi.TNumber:
                int index = (int)Api.tonumber(l, 2);
                // An index equal to Count is refused too, so assignment replaces elements but
                // cannot append.
                if (index < 0 || index >= list.Count)
                {
                    throw new LuaScriptError($"index {index} is outside the list of {list.Count}");
                }
                list[index] = ElementValue(l, 3, target.GetType(), 0);
                return 0;
            case IDictionary dictionary:
                object key = DictionaryKey(l, dictionary) ?? throw new LuaScriptError("a dictionary key cannot be nil");
                // Argument 1 is the value type. A nil is handed to the setter as null, not treated
                // as a removal as in a Lua table.
                dictionary[key] = ElementValue(l, 3, target.GetType(), 1);
                return 0;
        }
        throw new LuaScriptError($"{target?.GetType().Name ?? "the object"} has no assignable members");
    }

    internal int CollectionLength(IntPtr l)
    {
        TryGetObject(l, 1, out object? target);
        Api.pushnumber(l, target is ICollection collection ? collection.Count : 0);
        return 1;
    }

    private bool IsCollectionMember(IntPtr l, IDictionary dictionary)
    {
        Type? keyType = GenericArgument(dictionary.GetType(), 0);
        // With string keys both names are ordinary entries, so dict.Count looks up "Count". A
        // non-generic dictionary has a null key type here and keeps them as members.
        return keyType != typeof(string) && (Api.StringEquals(l, 2, "Count"u8) || Api.StringEquals(l, 2, "Keys"u8));
    }

    /// <summary>dict.Keys: a fresh Lua array of the keys.</summary>
    private void PushKeys(IntPtr l, IDictionary dictionary)
    {
        var keys = new object?[dictionary.Count];
        dictionary.Keys.CopyTo(keys, 0);
        Api.createtable(l, keys.Length, 0);
        for (int i = 0; i < keys.Length; i++)
        {
            LuaConvert.PushAny(this, l, keys[i]);
            // Pops the value, leaving the table on top for the next round; native key 0 goes to
            // Lua slot 1.
            Api.rawseti(l, -2, i + 1);
        }
    }

    private object? DictionaryKey(IntPtr l, IDictionary dictionary) =>
        ElementValue(l, 2, dictionary.GetType(), 0);

    /// <summary>The value at <paramref name="index"/> as the collection's generic argument type.</summary>
    private object? ElementValue(IntPtr l, int index, Type collectionType, int argument)
    {
        object? value = LuaConvert.ToAny(this, l, index);
        Type? type = collectionType.IsArray ? collectionType.GetElementType() : GenericArgument(collectionType, argument);
        // Null and untyped collections skip conversion, as do values that already fit.
        if (value == null || type == null || type.IsInstanceOfType(value))
        {
            return value;
        }
        // ChangeType cannot target a Nullable, and a boxed int is accepted where int? is expected.
        Type target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum && value is double d)
        {
            return Enum.ToObject(target, (long)d);
        }
        if (value is double or long && (target.IsPrimitive || target == typeof(decimal)))
        {
            // Rounds half to even, unlike the enum cast above: 2.5 becomes 2 and 3.5 becomes 4 for
            // an int. A number outside the target's range throws OverflowException.
            return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        throw new LuaScriptError($"a {value.GetType().Name} cannot be stored as {target.Name}");
    }

    /// <summary>
    /// Climbs the base types, so a plain class derived from Dictionary&lt;int, string&gt; still
    /// gives int for 0 and string for 1.
    /// </summary>
    private static Type? GenericArgument(Type type, int index)
    {
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericArguments().Length > index)
            {
                return t.GetGenericArguments()[index];
            }
        }
        return null;
    }
}
