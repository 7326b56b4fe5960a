using Zanvoria.Lua.Native;

namespace Zanvoria.Lua.Modules;

/// <summary>The arguments of a struct.pack call, read from the Lua stack.</summary>
internal sealed unsafe class LuaStructArguments(LuaApi api, IntPtr l) : IStructArguments
{
    public double GetNumber(int position)
    {
        int type = api.type(l, position);
        if (type != LuaApi.TNumber)
            throw new StructException($"bad argument #{position} to 'pack' (number expected, got {api.typename(type)})");
        return api.tonumber(l, position);
    }

    public ReadOnlySpan<byte> GetBytes(int position)
    {
        int type = api.type(l, position);
        // As luaL_checklstring does, a number stands for its text.
        if (type != LuaApi.TString && type != LuaApi.TNumber)
            throw new StructException($"bad argument #{position} to 'pack' (string expected, got {api.typename(type)})");
        nuint length;
        byte* bytes = api.tolstring(l, position, &length);
        return new ReadOnlySpan<byte>(bytes, checked((int)length));
    }
}
