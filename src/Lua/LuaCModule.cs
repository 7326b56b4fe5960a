namespace Zanvoria.Lua;

/// <summary>The C modules the distribution's Lua 5.1 packages install, and the one the game builds.</summary>
public enum LuaCModule
{
    /// <summary>"lpeg", opened by luaopen_lpeg (package lua-lpeg).</summary>
    Lpeg,

    /// <summary>"cjson", opened by luaopen_cjson (package lua-cjson).</summary>
    Cjson,

    /// <summary>"cjson.safe", opened by luaopen_cjson_safe (package lua-cjson).</summary>
    CjsonSafe,

    /// <summary>"socket.core", opened by luaopen_socket_core (package lua-socket).</summary>
    SocketCore,

    /// <summary>"mime.core", opened by luaopen_mime_core (package lua-socket).</summary>
    MimeCore,

    /// <summary>"zandebughook", the script debugger's hook, opened by luaopen_zandebughook (built with the game).</summary>
    DebugHook,
}
