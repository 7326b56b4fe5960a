namespace Zanvoria.Lua;

/// <summary>A compiled call: reads <paramref name="argc"/> arguments, calls, pushes the results (state passed in, so the thunk needs no closure).</summary>
internal delegate int LuaThunk(LuaState state, IntPtr l, int argc);
