using System.Runtime.InteropServices;

namespace Zanvoria.Lua.Native;

/// <summary>
/// Finds the openers of the distribution's C modules, beside the executable first (a release ships them in
/// lua/5.1/ there), then in the system's library folders; the one the game builds itself only beside the
/// executable. They are loaded after the runtime, whose global lua_* symbols they bind to.
/// </summary>
internal static class LuaCModules
{
    /// <summary>A module's opener and files; <paramref name="Package"/> is null for the one the game's build makes.</summary>
    private sealed record Info(string Opener, string? Package, string[] Files);

    private static readonly object Gate = new();
    /// <summary>
    /// Filled only on success, so a module installed after a failed attempt is found by the next
    /// call. One cache is enough because a process runs one Lua runtime.
    /// </summary>
    private static readonly Dictionary<LuaCModule, IntPtr> Openers = new();

    private static Info Describe(LuaCModule module) => module switch
    {
        LuaCModule.Lpeg => new("luaopen_lpeg", "lua-lpeg", ["lua/5.1/lpeg.so", "liblua5.1-lpeg.so.2"]),
        LuaCModule.Cjson => new("luaopen_cjson", "lua-cjson", ["lua/5.1/cjson.so", "liblua5.1-cjson.so.0"]),
        LuaCModule.CjsonSafe => new("luaopen_cjson_safe", "lua-cjson", ["lua/5.1/cjson.so", "liblua5.1-cjson.so.0"]),
        LuaCModule.SocketCore => new("luaopen_socket_core", "lua-socket", ["lua/5.1/socket/core.so", "liblua5.1-socket.so.2"]),
        LuaCModule.MimeCore => new("luaopen_mime_core", "lua-socket", ["lua/5.1/mime/core.so", "liblua5.1-mime.so.2"]),
        LuaCModule.DebugHook => new("luaopen_zandebughook", null, ["libzandebughook.so"]),
        _ => throw new ArgumentOutOfRangeException(nameof(module)),
    };

    /// <summary>The module's name for require.</summary>
    public static string RequireName(LuaCModule module) => module switch
    {
        LuaCModule.Lpeg => "lpeg",
        LuaCModule.Cjson => "cjson",
        LuaCModule.CjsonSafe => "cjson.safe",
        LuaCModule.SocketCore => "socket.core",
        LuaCModule.MimeCore => "mime.core",
        LuaCModule.DebugHook => "zandebughook",
        _ => throw new ArgumentOutOfRangeException(nameof(module)),
    };

    /// <summary>The module's opener (a lua_CFunction) for the runtime of <paramref name="api"/>.</summary>
    /// <exception cref="LuaException">The module's library is not installed.</exception>
    public static IntPtr Opener(LuaApi api, LuaCModule module)
    {
        lock (Gate)
        {
            if (Openers.TryGetValue(module, out IntPtr known))
            {
                return known;
            }
            Info info = Describe(module);
            string[] folders = info.Package == null ? [ShippedLibraries.Folder.TrimEnd('/')] : [.. Folders()];
            string? path = Find(folders, info.Files);
            if (path == null)
            {
                string install = info.Package == null ? "build the game again (it compiles the module with gcc) or install it again" : "install the Debian package " + info.Package;
                throw new LuaException(
                    $"the Lua module \"{RequireName(module)}\" is not installed: no {string.Join(" or ", info.Files)} in {string.Join(", ", folders)}; {install}");
            }
            string fix = path.StartsWith(ShippedLibraries.Folder, StringComparison.Ordinal)
                ? "the game's folder holds a damaged copy: install the game again"
                : "reinstall the Debian package " + info.Package;
            IntPtr handle = Dl.Open(path, Dl.RtldNow, out string? failure);
            if (handle == IntPtr.Zero)
            {
                throw new LuaException($"cannot load the Lua module library {path} ({failure}); {fix}");
            }
            IntPtr opener = Dl.Symbol(handle, info.Opener);
            if (opener == IntPtr.Zero)
            {
                throw new LuaException($"the Lua module library {path} has no {info.Opener}; {fix}");
            }
            Openers[module] = opener;
            return opener;
        }
    }

    private static string? Find(string[] folders, string[] files)
    {
        foreach (string folder in folders)
        {
            foreach (string file in files)
            {
                string path = Path.Combine(folder, file);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }
        return null;
    }

    /// <summary>The folder of the executable, then the standard library folders with the multiarch one of this machine first.</summary>
    internal static IEnumerable<string> Folders()
    {
        yield return ShippedLibraries.Folder.TrimEnd('/');
        string? triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.X86 => "i386-linux-gnu",
            Architecture.Arm => "arm-linux-gnueabihf",
            _ => null,
        };
        if (triplet != null)
        {
            yield return "/usr/lib/" + triplet;
            yield return "/lib/" + triplet;
            yield return "/usr/local/lib/" + triplet;
        }
        yield return "/usr/local/lib";
        yield return "/usr/lib64";
        yield return "/usr/lib";
    }
}
