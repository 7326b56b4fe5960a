namespace Zanvoria.Lua;

/// <summary>
/// A script failure brought out to native code: the script's message, then the Lua stack traceback
/// (and, when native code called from the script threw, that exception's own stack inside the message).
/// </summary>
public sealed class LuaException : Exception
{
    private const string TracebackMark = "\nstack traceback:";

    public LuaException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    /// <summary>The message without the Lua traceback.</summary>
    public string ScriptMessage
    {
        get
        {
            int at = Message.IndexOf(TracebackMark, StringComparison.Ordinal);
            return at < 0 ? Message : Message[..at];
        }
    }

    /// <summary>The Lua stack traceback, or an empty string when there is none.</summary>
    public string LuaTraceback
    {
        get
        {
            int at = Message.IndexOf(TracebackMark, StringComparison.Ordinal);
            return at < 0 ? "" : Message[(at + 1)..];
        }
    }
}
