using System.Security.Cryptography;
using System.Text;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// What a player is told when the scripts fail: a short line with a code, while the log gets the
/// whole text under the same code, so a player's report leads to the right log entry.
/// </summary>
public static class ScriptErrorNotice
{
    /// <summary>The words players see in front of the code.</summary>
    public const string Title = "脚本错误";

    /// <summary>A code for the error: the same script message gives the same code on every machine.</summary>
    public static string CodeOf(LuaException error) =>
        "S" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(error.ScriptMessage)), 0, 4);

    /// <summary>Logs the error whole (message, Lua traceback, native stack) once; gives the line to show players.</summary>
    public static string Report(LuaException error, string during)
    {
        string code = CodeOf(error);
        Log.Exception(error, $"{Title} {code} ({during})");
        return $"{Title} {code}";
    }
}
