/*
 * Hands out the one table of Lua C API function pointers that the process uses. Get returns the
 * table already loaded, or calls Load, which picks a library path, opens it through Dl and has
 * Bind fill a LuaApi, with Sym looking up each export. The shared field is set only when all of
 * that has succeeded, so a failed load leaves no runtime chosen and a later call tries again. Get
 * and Current take the same lock, so neither sees a half-filled table.
 */
namespace Zanvoria.Lua.Native;

/// <summary>
/// Loads the Lua runtime of the process, once, with global symbols: the distribution's C modules are
/// not linked against Lua and resolve lua_* from the global scope. Both builds export the same
/// names, and each calls its own exports through the global scope too, so one process runs one
/// runtime. (A private link-map namespace per runtime was tried: its second C library breaks on
/// threads started after it was loaded.)
/// </summary>
internal static unsafe class LuaLibrary
{
    /// <summary>
    /// Held for the whole of a load, not just the field access, so two threads asking first cannot
    /// both open a library.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Goes from null to a value once and is not reset, which is what fixes the runtime for the
    /// life of the process.
    /// </summary>
    private static LuaApi? loaded;

    /// <summary>The runtime loaded in this process, or null before the first state.</summary>
    public static LuaRuntime? Current
    {
        get
        {
            // A caller that arrives during the first load waits here for its outcome.
            lock (Gate)
            {
                return loaded?.Runtime;
            }
        }
    }

    /// <summary>
    /// The name carries no folder: Load joins it to the executable's folder, or passes it bare so
    /// that the system loader searches for it. Bind also quotes it in its errors.
    /// </summary>
    public static string FileName(LuaRuntime runtime) =>
        runtime == LuaRuntime.LuaJit ? "libluajit-5.1.so.2" : "liblua5.1.so.0";

    public static string PackageName(LuaRuntime runtime) =>
        runtime == LuaRuntime.LuaJit ? "libluajit-5.1-2" : "liblua5.1-0";

    /// <summary>The API of the runtime, loading its library on first use: the copy beside the executable, else the system's.</summary>
    /// <exception cref="LuaException">The library is not installed, or the process runs the other runtime.</exception>
    public static LuaApi Get(LuaRuntime runtime)
    {
        lock (Gate)
        {
            if (loaded != null)
            {
                // After Get(LuaRuntime.LuaJit), a second such call gives the same object, while
                // asking for the other runtime throws here, before the loader is touched.
                return loaded.Runtime == runtime
                    ? loaded
                    : throw new LuaException(
                        $"this process already runs {FileName(loaded.Runtime)}; {FileName(runtime)} exports the same global symbols and cannot be loaded beside it: use one Lua runtime per process");
            }
            // If Load throws, the assignment does not happen and the field stays null.
            loaded = Load(runtime);
            return loaded;
        }
    }

    private static LuaApi Load(LuaRuntime runtime)
    {
        // Checked before the first call into Dl, whose imports name a Linux C library and would
        // otherwise fail with a less helpful error.
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("the Lua runtime is loaded from the Linux distribution's packages");
        }
        string file = FileName(runtime);
        // Only tests that the file exists; whether it can be loaded shows when it is opened.
        string? shipped = ShippedLibraries.Beside(file);
        IntPtr handle;
        if (shipped != null)
        {
            // A library beside the executable is the one the release ships: no fallback to another build.
            handle = Dl.Open(shipped, Dl.RtldNow | Dl.RtldGlobal, out string? failure);
            if (handle == IntPtr.Zero)
            {
                throw new LuaException($"cannot load the Lua library {shipped} ({failure}); the game's folder holds a damaged copy: install the game again");
            }
        }
        else
        {
            // RtldNow resolves the library's undefined functions at once, so a missing one fails
            // here with a reason instead of at some later call.
            handle = Dl.Open(file, Dl.RtldNow | Dl.RtldGlobal, out string? failure);
            if (handle == IntPtr.Zero)
            {
                throw new LuaException(
                    $"cannot load the Lua library {file}: it is not in the game's folder {ShippedLibraries.Folder}, and from the system's library folders: {failure}; install the Debian package {PackageName(runtime)}");
            }
        }
        var api = new LuaApi { Runtime = runtime };
        // Runs before the handle below is allocated, so a missing export throws without leaving a
        // GCHandle behind.
        Bind(api, handle, file);
        // A normal GCHandle keeps the object alive and gives native code a plain pointer-sized
        // value to find it by. Nothing here frees it, so the value stays valid while the process
        // runs.
        api.Context = System.Runtime.InteropServices.GCHandle.ToIntPtr(System.Runtime.InteropServices.GCHandle.Alloc(api));
        return api;
    }

    private static IntPtr Sym(IntPtr handle, string name, string file)
    {
        IntPtr p = Dl.Symbol(handle, name);
        // Stopping here keeps null out of the table; calling through a null function pointer would
        // crash the process rather than throw.
        if (p == IntPtr.Zero)
        {
            throw new LuaException($"the Lua library {file} has no {name}; it is not a Lua 5.1 build");
        }
        return p;
    }

    /// <summary>
    /// The casts are unchecked, so each must match the C declaration: lua_State* is IntPtr, size_t
    /// is nuint, lua_Integer is nint. SuppressGCTransition is only for short calls that cannot
    /// re-enter managed code; one that may allocate, collect or run script code needs the normal
    /// transition, because a __gc or metamethod could call back.
    /// </summary>
    private static void Bind(LuaApi a, IntPtr h, string f)
    {
        a.gettop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)Sym(h, "lua_gettop", f);
        a.settop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Sym(h, "lua_settop", f);
        a.pushvalue = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Sym(h, "lua_pushvalue", f);
        a.remove = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Sym(h, "lua_remove", f);
        a.insert = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Sym(h, "lua_insert", f);
        a.replace = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Sym(h, "lua_replace", f);
        a.checkstack = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)Sym(h, "lua_checkstack", f);

        a.type = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Sym(h, "lua_type", f);
        a.tonumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double>)Sym(h, "lua_tonumber", f);
        a.tointeger = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nint>)Sym(h, "lua_tointeger", f);
        a.toboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Sym(h, "lua_toboolean", f);
        a.touserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)Sym(h, "lua_touserdata", f);
        a.topointer = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)Sym(h, "lua_topointer", f);
        a.rawequal = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int>)Sym(h, "lua_rawequal", f);
        // Turns a number into a string in place on the stack, which allocates, so it lacks the
        // suppression its neighbours have; lua_objlen does the same to a number.
        a.tolstring = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*>)Sym(h, "lua_tolstring", f);
        a.objlen = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint>)Sym(h, "lua_objlen", f);

        a.pushnil = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void>)Sym(h, "lua_pushnil", f);
        a.pushnumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void>)Sym(h, "lua_pushnumber", f);
        a.pushboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Sym(h, "lua_pushboolean", f);
        a.pushlightuserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void>)Sym(h, "lua_pushlightuserdata", f);
        a.pushlstring = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void>)Sym(h, "lua_pushlstring", f);
        a.pushcclosure = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void>)Sym(h, "lua_pushcclosure", f);

        a.gettable = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)Sym(h, "lua_gettable", f);
        a.getfieldC = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void>)Sym(h, "lua_getfield", f);
        a.rawget = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)Sym(h, "lua_rawget", f);
        a.rawgeti = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void>)Sym(h, "lua_rawgeti", f);
        a.createtable = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)Sym(h, "lua_createtable", f);
        a.newuserdata = (delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr>)Sym(h, "lua_newuserdata", f);
        a.getmetatable = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Sym(h, "lua_getmetatable", f);
        a.settable = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)Sym(h, "lua_settable", f);
        a.setfieldC = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void>)Sym(h, "lua_setfield", f);
        a.rawset = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)Sym(h, "lua_rawset", f);
        // Unlike lua_rawgeti, which only reads, this can grow the table and so allocate.
        a.rawseti = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)Sym(h, "lua_rawseti", f);
        a.setmetatable = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)Sym(h, "lua_setmetatable", f);
        a.next = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)Sym(h, "lua_next", f);

        // Runs arbitrary script code, including C functions that lead back into managed code, so
        // the normal transition is essential.
        a.pcall = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int>)Sym(h, "lua_pcall", f);
        a.gc = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int>)Sym(h, "lua_gc", f);
        a.close = (delegate* unmanaged[Cdecl]<IntPtr, void>)Sym(h, "lua_close", f);
        a.newstate = (delegate* unmanaged[Cdecl]<IntPtr>)Sym(h, "luaL_newstate", f);
        a.openlibs = (delegate* unmanaged[Cdecl]<IntPtr, void>)Sym(h, "luaL_openlibs", f);
        a.loadbufferC = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int>)Sym(h, "luaL_loadbuffer", f);
        a.@ref = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)Sym(h, "luaL_ref", f);
        a.unref = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)Sym(h, "luaL_unref", f);
        // Kept as a bare address, not a callable pointer: lua_error does not return, and calling
        // it from C# would unwind across managed frames. ErrorTrampoline.Create takes such an
        // address and has its stub jump there once the managed frame is gone.
        a.ErrorFunction = Sym(h, "lua_error", f);
    }
}
