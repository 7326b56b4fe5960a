using Zanvoria.Engine;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>Globals, values by dotted name, calls by name and the table of preloaded modules.</summary>
public sealed unsafe partial class LuaState
{
    /// <summary>The global of that name (no dots, no metamethods), as a native value.</summary>
    public object? GetGlobal(string name)
    {
        CheckThread();
        IntPtr l = MainThread;
        Api.rawgetfield(l, LuaApi.GlobalsIndex, name);
        object? value = LuaConvert.ToAny(this, l, -1);
        Api.pop(l, 1);
        return value;
    }

    /// <summary>Sets the global of that name (no metamethods).</summary>
    public void SetGlobal(string name, object? value)
    {
        CheckThread();
        IntPtr l = MainThread;
        LuaConvert.PushAny(this, l, value);
        Api.rawsetfield(l, LuaApi.GlobalsIndex, name);
    }

    /// <summary>The value at a dotted name ("Main.Initialize"), or null when a part is missing.</summary>
    public object? GetValue(string dottedName)
    {
        CheckThread();
        IntPtr l = MainThread;
        int top = Api.gettop(l);
        PushTraceback(l);
        Api.rawgeti(l, LuaApi.RegistryIndex, resolveRef);
        Api.pushstring(l, dottedName);
        object?[] results = CallOnStack(l, top, 1);
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>The function at a dotted name; null (and a logged warning) when there is none.</summary>
    public LuaFunction? GetFunction(string dottedName)
    {
        object? value = GetValue(dottedName);
        if (value is LuaFunction function)
        {
            return function;
        }
        (value as LuaReference)?.Dispose();
        Log.Warning($"Lua function {dottedName} does not exist");
        return null;
    }

    /// <summary>The table at a dotted name, or null.</summary>
    public LuaTable? GetTable(string dottedName)
    {
        object? value = GetValue(dottedName);
        if (value is LuaTable table)
        {
            return table;
        }
        (value as LuaReference)?.Dispose();
        return null;
    }

    /// <summary>
    /// Calls the function at a dotted name in a protected call and returns its results; null when
    /// there is no such function (the miss is logged). A script error comes out as a <see cref="LuaException"/>.
    /// </summary>
    public object?[]? CallFunction(string dottedName, params object?[] args)
    {
        using LuaFunction? function = GetFunction(dottedName);
        return function?.Call(args);
    }

    /// <summary>Puts a C function (a module opener) into package.preload under <paramref name="name"/>.</summary>
    public void Preload(string name, IntPtr opener)
    {
        CheckThread();
        IntPtr l = MainThread;
        PushPreloadTable(l);
        Api.pushcfunction(l, opener);
        Api.rawsetfield(l, -2, name);
        Api.pop(l, 1);
    }

    /// <summary>Puts one of the distribution's C modules into package.preload under its usual name.</summary>
    /// <exception cref="LuaException">The module's package is not installed.</exception>
    public void Preload(LuaCModule module) =>
        Preload(LuaCModules.RequireName(module), LuaCModules.Opener(Api, module));

    private void PushPreloadTable(IntPtr l)
    {
        Api.rawgetfield(l, LuaApi.GlobalsIndex, "package");
        Api.rawgetfield(l, -1, "preload");
        Api.remove(l, -2);
    }
}
