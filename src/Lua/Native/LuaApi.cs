/*
 * Holds the entry points and constants through which the binding talks to Lua; it has no logic of
 * its own. LuaLibrary creates the object, fills every pointer from the loaded library and then
 * sets Context, so nothing here may be called before that binding is done. The other half of the
 * class wraps the pointers whose names end in C, and several more, in friendlier methods. A
 * pointer's type must agree with both the C prototype and the cast used when it is bound.
 */
namespace Zanvoria.Lua.Native;

/// <summary>
/// The Lua 5.1 C API of one loaded runtime, as function pointers. Calls that neither allocate nor
/// run Lua code skip the GC transition; anything that may allocate (and so run a __gc) or run
/// metamethods keeps it, because it can re-enter managed code.
/// </summary>
internal sealed unsafe partial class LuaApi
{
    /// <summary>
    /// Passed to pcall as the result count to keep all the results a function returns.
    /// </summary>
    public const int MultipleResults = -1;
    /// <summary>
    /// Pseudo-indices name places outside the stack. They lie far below any relative index, which
    /// lets absindex tell the two apart with one comparison.
    /// </summary>
    public const int RegistryIndex = -10000;
    public const int EnvironIndex = -10001;
    public const int GlobalsIndex = -10002;

    public const int TNone = -1;
    public const int TNil = 0;
    public const int TBoolean = 1;
    public const int TLightUserdata = 2;
    public const int TNumber = 3;
    public const int TString = 4;
    public const int TTable = 5;
    public const int TFunction = 6;
    public const int TUserdata = 7;
    public const int TThread = 8;

    /// <summary>
    /// The reference functions use negative numbers for what needs no slot: ref returns RefNil for
    /// a nil, and unref ignores negative references.
    /// </summary>
    public const int NoRef = -2;
    public const int RefNil = -1;

    public LuaRuntime Runtime { get; init; }

    // Stack.
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> gettop;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> settop;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> pushvalue;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> remove;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> insert;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> replace;
    /// <summary>
    /// The push functions don't grow the stack. Call this before pushing many values; it returns 0
    /// when the stack cannot grow.
    /// </summary>
    public delegate* unmanaged[Cdecl]<IntPtr, int, int> checkstack;

    // Reading values.
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> type;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double> tonumber;
    /// <summary>
    /// The C type is ptrdiff_t, hence nint: its width follows the process.
    /// </summary>
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nint> tointeger;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> toboolean;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> touserdata;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> topointer;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int> rawequal;
    /// <summary>
    /// Keeps the GC transition because converting a number creates a string. The pointer is valid
    /// only while Lua still holds that string, so copy the bytes before popping it.
    /// </summary>
    public delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*> tolstring;
    /// <summary>
    /// Also converts a number to a string in Lua 5.1, so it can allocate like tolstring.
    /// </summary>
    public delegate* unmanaged[Cdecl]<IntPtr, int, nuint> objlen;

    // Pushing values.
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void> pushnil;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void> pushnumber;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> pushboolean;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void> pushlightuserdata;
    public delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void> pushlstring;
    /// <summary>
    /// Pops as many upvalues as the last argument says and stores them in the closure.
    /// </summary>
    public delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void> pushcclosure;

    // Tables.
    public delegate* unmanaged[Cdecl]<IntPtr, int, void> gettable;
    public delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void> getfieldC;
    public delegate* unmanaged[Cdecl]<IntPtr, int, void> rawget;
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void> rawgeti;
    public delegate* unmanaged[Cdecl]<IntPtr, int, int, void> createtable;
    public delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr> newuserdata;
    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable, so pop only after a nonzero
    /// result.
    /// </summary>
    public delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> getmetatable;
    public delegate* unmanaged[Cdecl]<IntPtr, int, void> settable;
    public delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void> setfieldC;
    public delegate* unmanaged[Cdecl]<IntPtr, int, void> rawset;
    public delegate* unmanaged[Cdecl]<IntPtr, int, int, void> rawseti;
    public delegate* unmanaged[Cdecl]<IntPtr, int, int> setmetatable;
    /// <summary>
    /// Pops a key and pushes the following key and value, or returns 0 and pushes nothing at the
    /// end. Start with a nil key.
    /// </summary>
    public delegate* unmanaged[Cdecl]<IntPtr, int, int> next;

    // Calls and the state.
    public delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int> pcall;
    public delegate* unmanaged[Cdecl]<IntPtr, int, int, int> gc;
    public delegate* unmanaged[Cdecl]<IntPtr, void> close;
    public delegate* unmanaged[Cdecl]<IntPtr> newstate;
    public delegate* unmanaged[Cdecl]<IntPtr, void> openlibs;
    public delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int> loadbufferC;
    /// <summary>
    /// Pops the value on top, stores it in the table at the index and returns its integer key,
    /// which rawgeti reads back and unref releases.
    /// </summary>
    public delegate* unmanaged[Cdecl]<IntPtr, int, int> @ref;
    public delegate* unmanaged[Cdecl]<IntPtr, int, int, void> unref;

    /// <summary>GCHandle of this object: the context of entry stubs that only need the API.</summary>
    public IntPtr Context;

    /// <summary>Address of lua_error, the target of the error trampolines.</summary>
    public IntPtr ErrorFunction;
}
