using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zanvoria.Lua;

/// <summary>
/// What a generated C function entry does around its member's call. The entry serves a function whose first form
/// takes only numbers: given its context (the handle of the function's overloads), it reads the arguments and
/// calls the member itself when the argument count is its own and every argument is a number, and hands every
/// other call to the function's usual dispatch; it never lets an exception
/// out. Only the member's own call is in a try block: the JIT makes the API calls outside one direct calls.
/// </summary>
public static unsafe partial class LuaGenerated
{
    /// <summary>
    /// Whether the call is the entry's own hot case: <paramref name="count"/> arguments. The entry's form is the
    /// function's first, and forms are tried in order, so a call of its count whose arguments are all numbers is
    /// its own even when forms were added later.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsHot(IntPtr l, IntPtr context, int count, out LuaState state)
    {
        state = Unsafe.As<LuaMethodGroup>(GCHandle.FromIntPtr(context).Target)!.State;
        return state.Api.gettop(l) == count;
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
