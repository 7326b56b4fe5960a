using Zanvoria.Engine;

namespace ZanClient.Scripting;

/// <summary>The log facility scripts call as the global <c>Log</c>: plain, warning and error lines.</summary>
public static class ScriptLog
{
    public static void Info(string text) => Log.Info(text);

    public static void Warning(string text) => Log.Warning(text);

    public static void Error(string text) => Log.Error(text);
}
