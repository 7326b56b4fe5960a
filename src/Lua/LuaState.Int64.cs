/*
 * Gives scripts 64-bit integers as userdata that hold the raw long and share one metatable.
 * InitInt64 builds that metatable and the global "int64" table from closures that differ only in
 * the operation number they carry. Int64Operation carries out the chosen operation: it reads its
 * arguments from the stack through Int64Operand, or ConcatText for concatenation, and pushes one
 * result. The shared metatable is also the type mark, since IsInt64 recognises a value by
 * comparing metatables, and ReadInt64 relies on that test.
 */
using System.Globalization;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>
/// 64-bit integers as userdata with arithmetic, comparison and a text form, so ids and times keep
/// all their digits. The global table "int64" offers new(number or text), tostring and tonumber.
/// Lua 5.1 compares only values of one type, so compare an int64 with int64.new(n), not with n.
/// </summary>
public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Registry reference of the shared metatable; PushInt64 and IsInt64 both need it, so InitInt64
    /// must run before either.
    /// </summary>
    private int int64MetaRef;

    /// <summary>
    /// The closures take SelfHandle as context, so the state's own GC handle must exist before this
    /// runs.
    /// </summary>
    private unsafe void InitInt64()
    {
        IntPtr l = MainThread;
        Api.newtable(l);
        (string Name, Int64Op Op)[] metamethods =
        [
            ("__add", Int64Op.Add), ("__sub", Int64Op.Sub), ("__mul", Int64Op.Mul), ("__div", Int64Op.Div),
            ("__mod", Int64Op.Mod), ("__unm", Int64Op.Unm), ("__eq", Int64Op.Eq), ("__lt", Int64Op.Lt),
            ("__le", Int64Op.Le), ("__tostring", Int64Op.ToString), ("__concat", Int64Op.Concat),
        ];
        foreach ((string name, Int64Op op) in metamethods)
        {
            PushInt64Closure(l, op);
            Api.setfield(l, -2, name);
        }
        Api.pushstring(l, "int64");
        Api.setfield(l, -2, "__name");
        int64MetaRef = Api.@ref(l, LuaApi.RegistryIndex);

        Api.newtable(l);
        foreach ((string name, Int64Op op) in new[] { ("new", Int64Op.New), ("tostring", Int64Op.ToString), ("tonumber", Int64Op.ToNumber) })
        {
            PushInt64Closure(l, op);
            Api.setfield(l, -2, name);
        }
        Api.setfield(l, LuaApi.GlobalsIndex, "int64");
    }

    /// <summary>
    /// The operation number goes on the stack first because PushEntry takes the value on top as the
    /// closure's one upvalue.
    /// </summary>
    private unsafe void PushInt64Closure(IntPtr l, Int64Op op)
    {
        Api.pushnumber(l, (int)op);
        PushEntry(l, &LuaEntries.Int64, SelfHandle, 1);
    }

    internal unsafe void PushInt64(IntPtr l, long value)
    {
        *(long*)Api.newuserdata(l, sizeof(long)) = value;
        Api.rawgeti(l, LuaApi.RegistryIndex, int64MetaRef);
        Api.setmetatable(l, -2);
    }

    /// <summary>
    /// A value without a metatable pushes nothing, so the early return leaves the stack level;
    /// otherwise both pushed tables are popped. A relative index works because it is used only
    /// before the pushes.
    /// </summary>
    internal bool IsInt64(IntPtr l, int index)
    {
        if (Api.type(l, index) != LuaApi.TUserdata || Api.getmetatable(l, index) == 0)
        {
            return false;
        }
        Api.rawgeti(l, LuaApi.RegistryIndex, int64MetaRef);
        bool same = Api.rawequal(l, -1, -2) != 0;
        Api.pop(l, 2);
        return same;
    }

    /// <summary>
    /// Does no check of its own: call it only after IsInt64 returned true for the same index.
    /// </summary>
    internal unsafe long ReadInt64(IntPtr l, int index) => *(long*)Api.touserdata(l, index);

    /// <summary>An int64 operand: an int64 value, a number, or (for new) a decimal text.</summary>
    private long Int64Operand(IntPtr l, int index, Int64Op op)
    {
        int t = Api.type(l, index);
        if (t == LuaApi.TNumber)
        {
            double d = Api.tonumber(l, index);
            // The upper bound is exclusive because 2^63 is one more than the largest long, while
            // -2^63 itself fits. Fractions pass and the cast cuts them toward zero, so -2.7
            // becomes -2.
            if (double.IsNaN(d) || d >= 9.2233720368547758E18 || d < -9.2233720368547758E18)
            {
                throw new LuaScriptError("number out of int64 range: " + d.ToString(CultureInfo.InvariantCulture));
            }
            return (long)d;
        }
        // Text counts only for new: int64.new("5") works, but adding "5" to an int64 raises the
        // operand error below.
        if (t == LuaApi.TString && op == Int64Op.New)
        {
            string text = Api.tostring(l, index)!;
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed))
            {
                return parsed;
            }
            throw new LuaScriptError("not an int64 text: \"" + text + "\"");
        }
        if (IsInt64(l, index))
        {
            return ReadInt64(l, index);
        }
        throw new LuaScriptError($"int64 operand expected, got {Api.typename(t)}");
    }

    internal int Int64Operation(IntPtr l, Int64Op op)
    {
        // These operations return here because they take one operand or, for concatenation, accept
        // text that Int64Operand would refuse.
        switch (op)
        {
            case Int64Op.New:
                PushInt64(l, Int64Operand(l, 1, op));
                return 1;
            case Int64Op.ToString:
                Api.pushstring(l, Int64Operand(l, 1, op).ToString(CultureInfo.InvariantCulture));
                return 1;
            case Int64Op.ToNumber:
                // The long becomes a double, so digits beyond 2^53 can round: 9007199254740993
                // gives 9007199254740992.
                Api.pushnumber(l, Int64Operand(l, 1, op));
                return 1;
            case Int64Op.Unm:
                PushInt64(l, unchecked(-Int64Operand(l, 1, op)));
                return 1;
            case Int64Op.Concat:
                Api.pushstring(l, ConcatText(l, 1) + ConcatText(l, 2));
                return 1;
        }
        long a = Int64Operand(l, 1, op);
        long b = Int64Operand(l, 2, op);
        switch (op)
        {
            case Int64Op.Eq:
                Api.pushboolean(l, a == b ? 1 : 0);
                return 1;
            case Int64Op.Lt:
                Api.pushboolean(l, a < b ? 1 : 0);
                return 1;
            case Int64Op.Le:
                Api.pushboolean(l, a <= b ? 1 : 0);
                return 1;
        }
        if ((op == Int64Op.Div || op == Int64Op.Mod) && b == 0)
        {
            throw new LuaScriptError(op == Int64Op.Div ? "int64 division by zero" : "int64 modulo by zero");
        }
        // Overflow wraps around. Division by -1 is done as negation because long.MinValue / -1
        // throws in .NET even when unchecked. Division truncates toward zero, so -7 / 2 is -3.
        long result = op switch
        {
            Int64Op.Add => unchecked(a + b),
            Int64Op.Sub => unchecked(a - b),
            Int64Op.Mul => unchecked(a * b),
            Int64Op.Div => b == -1 ? unchecked(-a) : a / b,
            _ => FloorMod(a, b),
        };
        PushInt64(l, result);
        return 1;
    }

    // Lua's modulo takes the sign of the divisor.
    private static long FloorMod(long a, long b)
    {
        // long.MinValue % -1 can throw an overflow in .NET, and the remainder by -1 is 0 for every
        // value.
        if (b == -1)
        {
            return 0;
        }
        // The remainder takes the sign of a; when it is not zero and its sign differs from b,
        // adding b corrects it. For -7 and 3, r is -1 and the result 2; for 7 and -3, r is 1 and
        // the result -2.
        long r = a % b;
        return r != 0 && (r ^ b) < 0 ? r + b : r;
    }

    /// <summary>
    /// Either side may be the int64, so each is tested on its own; other types than string and
    /// number raise a script error.
    /// </summary>
    private string ConcatText(IntPtr l, int index) =>
        IsInt64(l, index) ? ReadInt64(l, index).ToString(CultureInfo.InvariantCulture)
        : Api.type(l, index) is LuaApi.TString or LuaApi.TNumber ? Api.tostring(l, index)!
        : throw new LuaScriptError($"attempt to concatenate a {Api.typename(Api.type(l, index))} value");
}
