using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zanvoria.Lua;

/// <summary>
/// What a generated C function entry does around its member's call. The entry serves a function of one
/// numbers-only form: given its context (the handle of the function's overloads), it reads the arguments and
/// calls the member itself when that form is still the only one, the argument count is its own and every
/// argument is a number, and hands every other call to the function's usual dispatch; it never lets an exception
/// out. Only the member's own call is in a try block: the JIT makes the API calls outside one direct calls.
/// </summary>
public static unsafe partial class LuaGenerated
{
    /// <summary>Whether the call is the entry's own hot case: one form, taking <paramref name="count"/> arguments.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsHot(IntPtr l, IntPtr context, int count, out LuaState state)
    {
        LuaMethodGroup group = Unsafe.As<LuaMethodGroup>(GCHandle.FromIntPtr(context).Target)!;
        state = group.State;
        return group.HasSingle && state.Api.gettop(l) == count;
    }

    /// <summary>Any other call: the function's overloads, chosen as always; a failure is left for the stub to raise.</summary>
    public static int Dispatch(IntPtr l, IntPtr context)
    {
        LuaMethodGroup group = Unsafe.As<LuaMethodGroup>(GCHandle.FromIntPtr(context).Target)!;
        try
        {
            return group.Invoke(l);
        }
        catch (Exception e)
        {
            return LuaEntries.Fail(group.State.Api, l, group.State, e);
        }
    }

    /// <summary>The member's own call failed: the script error of a native failure, left for the stub to raise.</summary>
    public static int Fail(IntPtr l, IntPtr context, Exception e)
    {
        LuaMethodGroup group = Unsafe.As<LuaMethodGroup>(GCHandle.FromIntPtr(context).Target)!;
        return LuaEntries.Fail(group.State.Api, l, group.State, e);
    }
}
