using System.Diagnostics;
using System.Runtime.CompilerServices;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// Names who asked for an asset: the script lines on the Lua stack at the call (innermost first, so a shared loading
/// helper does not hide the screen that used it), or the first native caller outside the resource loaders.
/// </summary>
public static class RequestOwner
{
    // Runs inside the native call: level 1 is this function, level 2 the native method the script called, then the
    // script. A call made inside a coroutine has its frames on the coroutine's stack, which this main-stack function
    // cannot see: there level 2 is something else (a resume), told apart by the callback not being among its values.
    private const string WhereChunk = """
        local getinfo, getlocal, concat = debug.getinfo, debug.getlocal, table.concat
        local function onThisStack(callback)
          for i = 1, 16 do
            local name, value = getlocal(3, i)
            if name == nil then return false end
            if rawequal(value, callback) then return true end
          end
          return false
        end
        return function(callback)
          local where, level, here = {}, 2, onThisStack(callback)
          while here and #where < 3 do
            local info = getinfo(level, "Sl")
            if info == nil then break end
            if info.what ~= "C" and info.currentline >= 0 then
              where[#where + 1] = (info.source:gsub("^[@=]", "")) .. ":" .. info.currentline
            end
            level = level + 1
          end
          if #where == 0 and type(callback) == "function" then
            local info = getinfo(callback, "S")
            where[1] = "callback at " .. (info.source:gsub("^[@=]", "")) .. ":" .. info.linedefined
          end
          return concat(where, " < ")
        end
        """;

    private static readonly ConditionalWeakTable<LuaState, LuaFunction> WhereFunctions = new();

    /// <summary>
    /// The script lines that made the request whose callback is <paramref name="callback"/>. A request made inside a
    /// script routine has its lines on the routine's own stack, which is out of reach: it is named by where its
    /// callback was written.
    /// </summary>
    public static string FromScript(LuaFunction callback)
    {
        if (!callback.IsAlive)
        {
            return "a script (its state is closed)";
        }
        try
        {
            LuaFunction where = WhereFunctions.GetValue(callback.State, state => (LuaFunction)state.DoString(WhereChunk, "=RequestOwner")[0]!);
            return where.Call(callback) is [string { Length: > 0 } text] ? ShortPaths(text) : "a script (no Lua line found)";
        }
        catch (LuaException e)
        {
            return "a script (its line could not be read: " + e.ScriptMessage + ")";
        }
    }

    /// <summary>The first method on the native stack outside the resource loaders, with its file and line when known.</summary>
    public static string FromNative()
    {
        var trace = new StackTrace(1, fNeedFileInfo: true);
        foreach (StackFrame frame in trace.GetFrames())
        {
            var method = frame.GetMethod();
            Type? type = method?.DeclaringType;
            while (type?.DeclaringType != null && type.Name.StartsWith('<'))
            {
                type = type.DeclaringType;
            }
            if (method == null || type == null || type == typeof(RequestOwner) || type == typeof(ResourceManager) || type == typeof(AssetBundleManager))
            {
                continue;
            }
            if (type.Assembly == typeof(LuaState).Assembly)
            {
                // Called from a script that gave no callback: the native stack only shows the binding.
                return "a script (a request without a callback, so no line to name)";
            }
            string name = type.Name + "." + method.Name;
            string? file = frame.GetFileName();
            return file == null ? name : $"{name} ({Path.GetFileName(file)}:{frame.GetFileLineNumber()})";
        }
        return "native code";
    }

    // Script sources under the working folder read as repository paths; others keep the name their loader gave.
    private static string ShortPaths(string text)
    {
        string here = Directory.GetCurrentDirectory().TrimEnd('/') + "/";
        return text.Replace(here, "", StringComparison.Ordinal);
    }
}
