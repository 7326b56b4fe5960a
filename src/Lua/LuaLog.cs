using Zanvoria.Engine;

namespace Zanvoria.Lua;

/// <summary>The binding's log facility for scripts and the script-facing components: the engine log's three levels.</summary>
public static class LuaLog
{
    public static void Log(string? text) => Zanvoria.Engine.Log.Info(text ?? "nil");

    public static void LogWarning(string? text) => Zanvoria.Engine.Log.Warning(text ?? "nil");

    public static void LogError(string? text) => Zanvoria.Engine.Log.Error(text ?? "nil");

    /// <summary>A line in a colour of its own, for traces that must stand out.</summary>
    public static void LogColored(string? text, Color color) => Zanvoria.Engine.Log.Colored(text ?? "nil", color);
}
