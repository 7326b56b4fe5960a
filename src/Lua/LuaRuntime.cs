namespace Zanvoria.Lua;

/// <summary>Which Lua 5.1 build runs the scripts; both speak the same C API.</summary>
public enum LuaRuntime
{
    /// <summary>PUC Lua 5.1 ("liblua5.1.so.0", Debian package liblua5.1-0).</summary>
    Puc,

    /// <summary>LuaJIT 2.1 ("libluajit-5.1.so.2", Debian package libluajit-5.1-2).</summary>
    LuaJit,
}
