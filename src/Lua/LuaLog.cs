using Zanvoria.Engine;

namespace Zanvoria.Lua;

/// <summary>The binding's log facility for scripts and the script-facing components: the engine log's three levels.</summary>
public static class LuaLog
{
    public static void Info(string? text) => Log.Info(text ?? "nil");

    public static void Warning(string? text) => Log.Warning(text ?? "nil");

    public static void Error(string? text) => Log.Error(text ?? "nil");

    /// <summary>A line in a colour of its own, for traces that must stand out.</summary>
    public static void Colored(string? text, Color color) => Log.Colored(text ?? "nil", color);
}
