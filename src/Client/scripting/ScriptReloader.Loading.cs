using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Loading changed scripts into the running state.</summary>
public sealed partial class ScriptReloader
{
    // take/put: a module's entry in package.loaded out and back; adopt: after the new chunk ran, the new table
    // takes the running values of the old one's fields (not the functions the new chunk defines), and the old
    // table forwards every read and write to it, so modules holding the old table use the new code.
    private const string HelperChunk = """
        local loaded, pairs, rawget, type, setmetatable = package.loaded, pairs, rawget, type, setmetatable
        local M = {}
        function M.loaded(name) return loaded[name] ~= nil end
        function M.take(name)
          local old = loaded[name]
          loaded[name] = nil
          return old
        end
        function M.put(name, old) loaded[name] = old end
        function M.adopt(name, old)
          local new = loaded[name]
          if type(old) ~= "table" or type(new) ~= "table" or old == new then return end
          for k, v in pairs(old) do
            if type(v) ~= "function" or rawget(new, k) == nil then new[k] = v end
          end
          for k in pairs(old) do old[k] = nil end
          setmetatable(old, { __index = new, __newindex = new })
        end
        function M.notify(...)
          local main = rawget(_G, "Main")
          local onReload = type(main) == "table" and main.OnReload or nil
          if type(onReload) == "function" then onReload({ ... }) end
        end
        return M
        """;

    // Modules first (in name order), the main script last; files the game has not loaded are left for require.
    private bool Reload(IReadOnlyCollection<string> files, bool notify)
    {
        if (lua == null || helpers == null)
        {
            return false;
        }
        var scripts = new List<(string Name, string Path, byte[] Bytes)>();
        foreach (string file in files.OrderBy(f => ModuleName(f) == MainScript).ThenBy(ModuleName, StringComparer.Ordinal))
        {
            string name = ModuleName(file);
            if (name != MainScript && !(bool)(Call("loaded", name) ?? false))
            {
                continue;
            }
            byte[]? bytes = Read(file);
            if (bytes == null)
            {
                continue;
            }
            // Everything is compiled before anything runs: a half-saved file stops the reload before it changes the game.
            string? compileError = lua.Compile(bytes, "@" + DevProject.ShownPath(file));
            if (compileError != null)
            {
                ScriptErrorNotice.Report(new LuaException(compileError), "script reload");
                return false;
            }
            scripts.Add((name, file, bytes));
        }
        if (scripts.Count == 0)
        {
            return true;
        }
        var reloaded = new List<object?>();
        try
        {
            foreach (var (name, path, _) in scripts)
            {
                if (name == MainScript)
                {
                    lua.DoFile(path);
                }
                else
                {
                    Require(name);
                }
                reloaded.Add(name);
            }
            Log.Info("Script reload: " + string.Join(", ", reloaded));
            ScriptErrorScreen.DismissAfterReload();
            if (notify)
            {
                Call("notify", reloaded.ToArray());
            }
            return true;
        }
        catch (LuaException e)
        {
            ScriptErrorNotice.Report(e, "script reload");
            return false;
        }
    }

    private void Require(string name)
    {
        object? old = Call("take", name);
        try
        {
            lua!.CallFunction("require", name);
            Call("adopt", name, old);
        }
        catch (LuaException)
        {
            Call("put", name, old);
            throw;
        }
        finally
        {
            (old as IDisposable)?.Dispose();
        }
    }

    private object? Call(string helper, params object?[] args)
    {
        object?[] results = helpers!.GetFunction(helper)!.Call(args);
        return results.Length > 0 ? results[0] : null;
    }

    // The file's bytes, or null (said in the log) when it is gone or cannot be read; a later change tries again.
    private static byte[]? Read(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Script reload: {DevProject.ShownPath(file)} cannot be read ({e.Message}); the running script stays");
            return null;
        }
    }

    // "UI/MainScreen.lua" in the folder is the module "UI.MainScreen".
    private string ModuleName(string file)
    {
        string relative = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
        return (relative.EndsWith(".lua", StringComparison.Ordinal) ? relative[..^4] : relative).Replace('/', '.');
    }
}
