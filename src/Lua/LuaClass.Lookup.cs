using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>The metamethods of a class: member lookup and assignment, walking the base classes.</summary>
public sealed unsafe partial class LuaClass
{
    /// <summary>__index(object, key): a method, or the value of a field or property; nil otherwise.</summary>
    internal int IndexInstance(IntPtr l)
    {
        LuaApi api = State.Api;
        for (LuaClass? c = this; c != null; c = c.Base)
        {
            api.rawgeti(l, LuaApi.RegistryIndex, c.MembersRef);
            api.pushvalue(l, 2);
            api.rawget(l, -2);
            int t = api.type(l, -1);
            if (t == LuaApi.TFunction)
            {
                return 1;
            }
            if (t == LuaApi.TNumber)
            {
                int index = (int)api.tointeger(l, -1);
                api.pop(l, 2);
                return c.AccessorAt(index).Get(State, l);
            }
            api.pop(l, 2);
        }
        api.pushnil(l);
        return 1;
    }

    /// <summary>__newindex(object, key, value): sets a read-write field or property.</summary>
    internal int NewIndexInstance(IntPtr l)
    {
        LuaApi api = State.Api;
        for (LuaClass? c = this; c != null; c = c.Base)
        {
            api.rawgeti(l, LuaApi.RegistryIndex, c.MembersRef);
            api.pushvalue(l, 2);
            api.rawget(l, -2);
            int t = api.type(l, -1);
            if (t == LuaApi.TNumber)
            {
                int index = (int)api.tointeger(l, -1);
                api.pop(l, 2);
                return c.Assign(l, c.AccessorAt(index));
            }
            api.pop(l, 2);
            if (t == LuaApi.TFunction)
            {
                throw new LuaScriptError($"{c.FullName}.{api.tostring(l, 2)} is a method and cannot be assigned");
            }
        }
        throw new LuaScriptError($"{FullName} has no field or property '{api.tostring(l, 2)}'");
    }

    /// <summary>__index(class table, key): an inherited static function, or a static value.</summary>
    internal int IndexStatic(IntPtr l)
    {
        LuaApi api = State.Api;
        for (LuaClass? c = this; c != null; c = c.Base)
        {
            if (c != this)
            {
                api.rawgeti(l, LuaApi.RegistryIndex, c.TableRef);
                api.pushvalue(l, 2);
                api.rawget(l, -2);
                if (api.type(l, -1) != LuaApi.TNil)
                {
                    return 1;
                }
                api.pop(l, 2);
            }
            api.rawgeti(l, LuaApi.RegistryIndex, c.StaticsRef);
            api.pushvalue(l, 2);
            api.rawget(l, -2);
            if (api.type(l, -1) == LuaApi.TNumber)
            {
                int index = (int)api.tointeger(l, -1);
                api.pop(l, 2);
                return c.AccessorAt(index).Get(State, l);
            }
            api.pop(l, 2);
        }
        api.pushnil(l);
        return 1;
    }

    /// <summary>
    /// __newindex(class table, key, value): sets a read-write static value; any other key is the
    /// scripts' own and is stored in the class table (scripts add call-in functions that way).
    /// </summary>
    internal int NewIndexStatic(IntPtr l)
    {
        LuaApi api = State.Api;
        for (LuaClass? c = this; c != null; c = c.Base)
        {
            api.rawgeti(l, LuaApi.RegistryIndex, c.StaticsRef);
            api.pushvalue(l, 2);
            api.rawget(l, -2);
            if (api.type(l, -1) == LuaApi.TNumber)
            {
                int index = (int)api.tointeger(l, -1);
                api.pop(l, 2);
                return c.Assign(l, c.AccessorAt(index));
            }
            api.pop(l, 2);
        }
        api.settop(l, 3);
        api.rawset(l, 1);
        return 0;
    }

    private int Assign(IntPtr l, LuaAccessor accessor)
    {
        if (!accessor.Writable)
        {
            throw new LuaScriptError(accessor.FullName + " is read-only");
        }
        if (!LuaConvert.Matches(State, l, 3, accessor.Kind, accessor.Type))
        {
            throw new LuaScriptError($"invalid value for {accessor.FullName}: {State.Api.typename(State.Api.type(l, 3))}");
        }
        return accessor.Set(State, l);
    }
}
