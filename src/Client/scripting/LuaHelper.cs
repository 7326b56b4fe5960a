namespace ZanClient.Utility;

/// <summary>Script-side helpers: running native callables, widget events and scene changes with script callbacks.</summary>
public static class LuaHelper
{
    /// <summary>Invokes a native parameterless callable handed to a script, if present.</summary>
    public static void CallAction(Action? action) => action?.Invoke();
}
