using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// One script error as the developer reads it: the message once, the Lua traceback (innermost script call first,
/// with the script files as the loader names them), then the .NET stack, innermost throw first. Made from the
/// exception that came out of the scripts, however many native and script calls it passed through.
/// </summary>
public sealed class ScriptErrorReport
{
    private ScriptErrorReport(string message, string luaTraceback, string nativeStack, string during)
    {
        Message = message;
        LuaTraceback = luaTraceback;
        NativeStack = nativeStack;
        During = during;
        Code = "S" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(message)), 0, 4);
    }

    /// <summary>What went wrong: the script's message, or the native exception's type and message.</summary>
    public string Message { get; }

    /// <summary>The Lua stack traceback ("stack traceback:" and a line per call), or empty.</summary>
    public string LuaTraceback { get; }

    /// <summary>The .NET stack frames, one per line, or empty.</summary>
    public string NativeStack { get; }

    /// <summary>What the game was doing ("start-up", "UI event listener", …).</summary>
    public string During { get; }

    /// <summary>A short code for the error: the same message gives the same code on every machine.</summary>
    public string Code { get; }

    /// <summary>What kind of error the screen's title calls it: a Lua error, or a content source that does not build.</summary>
    public string Heading { get; private init; } = "Lua error";

    /// <summary>A source of the game's content (a table row, an asset) that does not build: the message names the file and line.</summary>
    public static ScriptErrorReport FromContent(string message, string during) => new(message, "", "", during) { Heading = "Content error" };

    /// <summary>The report of a script error, or null when no script failed in <paramref name="error"/>.</summary>
    public static ScriptErrorReport? From(Exception error, string? during)
    {
        var chain = new List<Exception>();
        for (Exception? e = error; e != null; e = e.InnerException)
        {
            chain.Add(e);
        }
        if (!chain.Exists(e => e is LuaException))
        {
            return null;
        }
        string message = MessageOf(chain);

        var traceback = new StringBuilder();
        var stack = new StringBuilder();
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (chain[i] is LuaException level && level.LuaTraceback.Length > 0)
            {
                AppendLines(traceback, traceback.Length == 0 ? level.LuaTraceback : WithoutHeader(level.LuaTraceback));
            }
            AppendLines(stack, chain[i].StackTrace ?? "");
        }
        return new ScriptErrorReport(message, traceback.ToString().TrimEnd('\n'), stack.ToString().TrimEnd('\n'), during ?? "a script call");
    }

    /// <summary>The log entry: a heading with the code, the message, the Lua traceback, then the .NET stack.</summary>
    public string LogText
    {
        get
        {
            var text = new StringBuilder();
            text.Append(ScriptErrorNotice.Title).Append(' ').Append(Code).Append(" (").Append(During).Append("): ").Append(Message);
            if (LuaTraceback.Length > 0)
            {
                text.Append('\n').Append(LuaTraceback);
            }
            if (NativeStack.Length > 0)
            {
                text.Append("\n.NET stack:\n").Append(NativeStack);
            }
            return text.ToString();
        }
    }

    /// <summary>
    /// The script's own message, or, when native code failed, the outermost native failure (which names the
    /// file, the table, the bundle it was working on) followed by each cause inside it that says more.
    /// </summary>
    private static string MessageOf(List<Exception> chain)
    {
        List<Exception> native = chain.FindAll(e => e is not LuaException and not TargetInvocationException);
        if (native.Count == 0)
        {
            return ((LuaException)chain[^1]).ScriptMessage;
        }
        var message = new StringBuilder();
        foreach (Exception e in native)
        {
            // An outer message that already quotes its cause ("... cannot be loaded: Invalid value") keeps it once.
            if (message.Length > 0 && message.ToString().Contains(e.Message, StringComparison.Ordinal))
            {
                continue;
            }
            message.Append(message.Length == 0 ? "" : " <- ").Append(e.GetType().FullName).Append(": ").Append(e.Message);
        }
        return message.ToString();
    }

    private static string WithoutHeader(string traceback)
    {
        int lineEnd = traceback.IndexOf('\n');
        return lineEnd < 0 ? "" : traceback[(lineEnd + 1)..];
    }

    private static void AppendLines(StringBuilder into, string lines)
    {
        if (lines.Length > 0)
        {
            into.Append(lines.TrimEnd('\n', '\r')).Append('\n');
        }
    }
}
