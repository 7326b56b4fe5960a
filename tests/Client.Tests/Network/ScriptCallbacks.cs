using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.Network;

/// <summary>
/// Script side of the connection callback: a Lua state with a table and a function that records each
/// call's reason and whether it came with that table.
/// </summary>
internal sealed class ScriptCallbacks : IDisposable
{
    private readonly LuaState lua = new();

    public ScriptCallbacks()
    {
        lua.DoString("""
            calls = {}
            owner = {}
            function onConnect(self, reason)
                calls[#calls + 1] = { withOwner = (self == owner), reason = reason }
            end
            function failing(self, reason)
                calls[#calls + 1] = { withOwner = (self == owner), reason = reason }
                error("script error in the callback")
            end
            """);
    }

    /// <summary>A new reference to the script table "owner".</summary>
    public LuaTable Owner() => lua.GetTable("owner")!;

    /// <summary>A new reference to the recording function, or to the one that raises an error.</summary>
    public LuaFunction Function(bool failing = false) => lua.GetFunction(failing ? "failing" : "onConnect")!;

    /// <summary>Each call so far: whether the owner table came with it, and the reason (null for nil).</summary>
    public List<(bool WithOwner, string? Reason)> Calls
    {
        get
        {
            var calls = new List<(bool, string?)>();
            int count = Convert.ToInt32(lua.DoString("return #calls")[0]);
            for (int i = 1; i <= count; i++)
            {
                object?[] call = lua.DoString($"return calls[{i}].withOwner, calls[{i}].reason");
                calls.Add(((bool)call[0]!, call[1] as string));
            }
            return calls;
        }
    }

    public void Dispose() => lua.Dispose();
}
