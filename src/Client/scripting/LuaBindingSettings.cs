namespace ZanClient.Manager;

/// <summary>The scripting host's switches: the socket library, remote script debugging, and which Lua runs.</summary>
public static class LuaBindingSettings
{
    /// <summary>Open LuaSocket's core and MIME modules for require.</summary>
    public static bool SocketEnabled = true;

    /// <summary>Open remote script debugging (which needs the socket library as well).</summary>
    public static bool DebuggerEnabled = false;
}
