using System.Text;
using Zanvoria.Engine;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>The script loader in package.loaders, and print into the engine log.</summary>
public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Makes package.loaders the preload searcher and then this loader, nothing else: Lua's own searchers of
    /// package.path and package.cpath would look in the working directory and the system's folders, and load
    /// native libraries from there, for any name the search folders lack.
    /// </summary>
    private unsafe void InstallLoader()
    {
        IntPtr l = MainThread;
        Api.rawgetfield(l, LuaApi.GlobalsIndex, "package");
        Api.rawgetfield(l, -1, "loaders");
        int loaders = Api.gettop(l);
        int n = (int)Api.objlen(l, loaders);
        for (int i = n; i >= 2; i--)
        {
            Api.pushnil(l);
            Api.rawseti(l, loaders, i);
        }
        PushEntry(l, &LuaEntries.Loader, SelfHandle);
        Api.rawseti(l, loaders, 2);
        Api.pop(l, 2);
    }

    /// <summary>package.loaders entry: "a.b" is the first "a/b.lua" in the search folders.</summary>
    internal int LoadModule(IntPtr l)
    {
        string name = Api.tostring(l, 1) ?? "";
        string fileName = name.Replace('.', '/');
        string? path = Loader.FindFile(fileName);
        byte[]? bytes = path == null ? null : Loader.ReadFile(fileName);
        if (path == null || bytes == null)
        {
            var misses = new StringBuilder();
            foreach (string folder in Loader.SearchPaths)
            {
                misses.Append("\n\tno file '").Append(Path.Combine(folder, fileName + ".lua")).Append('\'');
            }
            Api.pushstring(l, misses.Length == 0 ? "\n\tno script search folder" : misses.ToString());
            return 1;
        }
        if (Api.loadbuffer(l, bytes, "@" + path) != 0)
        {
            // The compile error names the file and line; raise it as require does.
            string message = Api.tostring(l, -1) ?? "";
            Api.pushstring(l, $"error loading module '{name}' from file '{path}':\n\t{message}");
            return -1;
        }
        return 1;
    }

    private unsafe void InstallPrint()
    {
        PushEntry(MainThread, &LuaEntries.Print, SelfHandle);
        Api.rawsetfield(MainThread, LuaApi.GlobalsIndex, "print");
    }

    /// <summary>print(...): the values' text forms, tab-separated, as one plain log line.</summary>
    internal int Print(IntPtr l)
    {
        int n = Api.gettop(l);
        var text = new StringBuilder();
        for (int i = 1; i <= n; i++)
        {
            if (i > 1)
            {
                text.Append('\t');
            }
            int t = Api.type(l, i);
            text.Append(t switch
            {
                LuaApi.TString or LuaApi.TNumber => Api.tostring(l, i),
                LuaApi.TNil => "nil",
                LuaApi.TBoolean => Api.toboolean(l, i) != 0 ? "true" : "false",
                _ when IsInt64(l, i) => ReadInt64(l, i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ when TryGetObject(l, i, out object? o) => o!.ToString(),
                _ => $"{Api.typename(t)}: 0x{Api.topointer(l, i):x}",
            });
        }
        Log.Info(text.ToString());
        return 0;
    }
}
