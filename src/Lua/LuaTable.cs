using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>A reference to a script table. Element access honours the table's metamethods.</summary>
public sealed unsafe class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>t[key], as a native value (null for nil).</summary>
    public object? this[object key]
    {
        get => State.TableGet(this, key);
        set => State.TableSet(this, key, value);
    }

    /// <summary>The border of the table's array part (the # operator without metamethods).</summary>
    public int Length
    {
        get
        {
            IntPtr l = State.MainThread;
            Push(l);
            int n = (int)State.Api.objlen(l, -1);
            State.Api.pop(l, 1);
            return n;
        }
    }

    /// <summary>The function stored under <paramref name="name"/>, or null.</summary>
    public LuaFunction? GetFunction(string name) => this[name] as LuaFunction;

    public override string ToString() => "table ref " + Reference;
}
