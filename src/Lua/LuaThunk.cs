namespace Zanvoria.Lua;

/// <summary>A compiled call: reads <paramref name="argc"/> arguments, calls, pushes the results.</summary>
internal delegate int LuaThunk(IntPtr l, int argc);
