namespace Zanvoria.Lua;

/// <summary>Process-wide switches of the binding, read by the host when it opens the libraries.</summary>
public static class LuaSettings
{
    /// <summary>Open the socket library ("socket.core", "mime.core"); on at start.</summary>
    public static bool SocketEnabled { get; set; } = true;

    /// <summary>Open remote script debugging, which needs the socket library; off at start.</summary>
    public static bool DebuggerEnabled { get; set; }

    /// <summary>The Lua build new hosts use; LuaJIT, the faster one, unless configuration says otherwise.</summary>
    public static LuaRuntime Runtime { get; set; } = LuaRuntime.LuaJit;
}
