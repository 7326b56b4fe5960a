namespace ZanClient.Manager;

/// <summary>What the script debugger's Lua side asks of the client: the editor's requests, a way to answer, the repository.</summary>
public static class ScriptDebugBridge
{
    internal static DapConnection? Connection { get; set; }

    /// <summary>Waits for the editor's next request (JSON) while the game is paused; null when no editor can send one.</summary>
    public static string? Next() => Connection?.WaitRequest();

    /// <summary>Sends a response or an event (JSON, numbered on the way).</summary>
    public static void Send(string message) => Connection?.Send(message);

    /// <summary>The repository folder that chunk names are relative to.</summary>
    public static string Root() => Utility.DevProject.Root ?? "";
}
