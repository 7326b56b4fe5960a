using System.Text.Json;
using System.Text.Json.Nodes;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// A script debugger inside the game that any editor speaking the Debug Adapter Protocol attaches to, on a
/// loopback port, at start or while the game runs. The editor's requests are answered each frame; while a
/// script is stopped (a breakpoint, a step, a pause, an uncaught error) the game waits inside it and the
/// agent answers. Without an editor's breakpoints, steps or pause nothing is hooked.
/// </summary>
public sealed partial class ScriptDebugger : Zanvoria.Engine.Behaviour
{
    private DapConnection? connection;
    private LuaTable? agent;
    private LuaFunction? handle;
    private bool configured;

    /// <summary>The port asked for (0 for any free one), or null when the game runs without a debugger.</summary>
    public static int? Port { get; private set; }

    /// <summary>Start-up waits before the main script until an editor has finished its configuration.</summary>
    public static bool WaitAtStart { get; private set; }

    /// <summary>The debugger of the running game, or null.</summary>
    public static ScriptDebugger? Current { get; private set; }

    /// <summary>The port the debugger listens on (0 before it does).</summary>
    public int ListeningPort => connection?.Port ?? 0;

    /// <summary>Asks for a debugger in the game started next; call before the Lua manager starts.</summary>
    public static void Enable(int port, bool waitAtStart)
    {
        Port = port;
        WaitAtStart = waitAtStart;
        LuaBinder.AddOutsideClass(typeof(ScriptDebugBridge), "ZanClient.Manager.ScriptDebugBridge");
    }

    /// <summary>No debugger in the game started next.</summary>
    public static void Disable() => Port = null;

    /// <summary>Listens for an editor and loads the agent into <paramref name="lua"/>; false (logged) when the port cannot be had.</summary>
    public bool Attach(LuaState lua)
    {
        try
        {
            lua.Preload(LuaCModule.DebugHook);
        }
        catch (LuaException e)
        {
            Log.Error("Script debugger: no native hook: " + e.Message);
            return false;
        }
        connection = DapConnection.Listen(Port ?? 0);
        if (connection == null)
        {
            return false;
        }
        ScriptDebugBridge.Connection = connection;
        agent = lua.DoString(AgentChunk, AgentChunkName)[0] as LuaTable;
        handle = agent?.GetFunction("handle");
        if (agent?.GetFunction("onError") is { } onError)
        {
            lua.SetMessageHandler(onError);
        }
        Current = this;
        Log.Info($"Script debugger on 127.0.0.1:{connection.Port} (Debug Adapter Protocol over TCP)");
        return true;
    }

    /// <summary>Holds start-up until an editor has attached and sent "configurationDone" (its breakpoints are set by then).</summary>
    public void WaitForEditor()
    {
        if (connection == null)
        {
            return;
        }
        Log.Info("Script debugger: start-up waits for an editor to attach");
        while (!configured)
        {
            string? request = connection.WaitRequest();
            if (request == null)
            {
                return;
            }
            Handle(request);
        }
    }

    protected override void Update()
    {
        if (connection == null)
        {
            return;
        }
        while (connection.TakeRequest() is { } request)
        {
            Handle(request);
        }
    }

    private void Handle(string raw)
    {
        JsonNode? request;
        try
        {
            request = JsonNode.Parse(raw);
        }
        catch (JsonException e)
        {
            Log.Warning("Script debugger: a request that is not JSON: " + e.Message);
            return;
        }
        string command = request?["command"]?.GetValue<string>() ?? "";
        switch (command)
        {
            case "initialize":
                Respond(request!, Capabilities());
                connection!.Send("{\"type\":\"event\",\"event\":\"initialized\"}");
                break;
            case "attach" or "launch":
                Respond(request!, null);
                break;
            case "configurationDone":
                configured = true;
                Respond(request!, null);
                break;
            default:
                try
                {
                    handle?.Call(raw);
                }
                catch (LuaException e)
                {
                    Log.Warning($"Script debugger: \"{command}\" failed: {e.Message}");
                    Respond(request!, null, e.Message);
                }
                if (command == "disconnect")
                {
                    configured = false;
                }
                break;
        }
    }

    private static JsonObject Capabilities() => new()
    {
        ["supportsConfigurationDoneRequest"] = true,
        ["supportsConditionalBreakpoints"] = true,
        ["supportsHitConditionalBreakpoints"] = true,
        ["supportsLogPoints"] = true,
        ["supportsEvaluateForHovers"] = true,
        ["exceptionBreakpointFilters"] = new JsonArray(new JsonObject
        {
            ["filter"] = "uncaught",
            ["label"] = "Uncaught script errors",
            ["default"] = true,
        }),
    };

    private void Respond(JsonNode request, JsonObject? body, string? failure = null)
    {
        var response = new JsonObject
        {
            ["type"] = "response",
            ["request_seq"] = request["seq"]?.GetValue<int>() ?? 0,
            ["command"] = request["command"]?.GetValue<string>() ?? "",
            ["success"] = failure == null,
            ["body"] = body ?? new JsonObject(),
        };
        if (failure != null)
        {
            response["message"] = failure;
        }
        connection!.Send(response.ToJsonString());
    }

    protected override void OnDestroy()
    {
        handle?.Dispose();
        agent?.Dispose();
        connection?.Dispose();
        ScriptDebugBridge.Connection = null;
        if (Current == this)
        {
            Current = null;
        }
    }
}
