namespace Zanvoria.Lua;

/// <summary>A failure the binding reports to the script with its own text only, without a .NET stack.</summary>
internal sealed class LuaScriptError : Exception
{
    public LuaScriptError(string message)
        : base(message)
    {
    }
}
