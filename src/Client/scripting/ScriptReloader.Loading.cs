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
        function M.notify(scriptCount, tableCount, ...)
          local all, scripts, tables, bundles = { ... }, {}, {}, {}
          for i = 1, scriptCount do scripts[i] = all[i] end
          for i = 1, tableCount do tables[i] = all[scriptCount + i] end
          for i = scriptCount + tableCount + 1, #all do bundles[#bundles + 1] = all[i] end
          local main = rawget(_G, "Main")
          local onReload = type(main) == "table" and main.OnReload or nil
          if type(onReload) == "function" then onReload(scripts, { scripts = scripts, tables = tables, bundles = bundles }) end
        end
        return M
        """;

    // Loads the changed scripts, then tells Main.OnReload what changed: the scripts loaded and, when a rebuild of
    // the content went through, its tables and bundles. Nothing changed, nothing is told. False when a script failed.
    private bool ReloadAndNotify(IReadOnlyCollection<string> files, ContentRebuild? content)
    {
        List<string>? modules = Reload(files);
        if (modules == null)
        {
            return false;
        }
        ContentRebuild? rebuilt = content is { Changed: true } ? content : null;
        if (modules.Count == 0 && rebuilt == null)
        {
            return true;
        }
        var arguments = new List<object?> { modules.Count, rebuilt?.Tables.Count ?? 0 };
        arguments.AddRange(modules);
        arguments.AddRange(rebuilt?.Tables ?? []);
        arguments.AddRange(rebuilt?.Bundles ?? []);
        try
        {
            Call("notify", arguments.ToArray());
            return true;
        }
        catch (LuaException e)
        {
            ScriptErrorNotice.Report(e, "script reload");
            return false;
        }
    }

    // Modules first (in name order), the main script last; files the game has not loaded are left for require.
    // The names of the scripts loaded (none when the game had loaded none of the files), or null when one failed.
    private List<string>? Reload(IReadOnlyCollection<string> files)
    {
        if (lua == null || helpers == null)
        {
            return null;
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
                return null;
            }
            scripts.Add((name, file, bytes));
        }
        var reloaded = new List<string>();
        if (scripts.Count == 0)
        {
            return reloaded;
        }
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
            return reloaded;
        }
        catch (LuaException e)
        {
            ScriptErrorNotice.Report(e, "script reload");
            return null;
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
