namespace Zanvoria.Lua;

/// <summary>
/// All overloads of one script-visible function. A call takes the first overload whose parameter
/// count equals the argument count and whose types match, then the first that matches with its
/// trailing defaults; none fails with "invalid arguments to method: " (or "to ctor method: ").
/// </summary>
internal sealed unsafe class LuaMethodGroup
{
    private LuaMethod[] overloads = [];

    public LuaMethodGroup(LuaState state, string fullName, bool constructor)
    {
        State = state;
        FullName = fullName;
        ErrorText = (constructor ? "invalid arguments to ctor method: " : "invalid arguments to method: ") + fullName;
    }

    public LuaState State { get; }

    /// <summary>Class full name, a dot and the member name ("New" for constructors).</summary>
    public string FullName { get; }

    public string ErrorText { get; }

    public void Add(LuaMethod method)
    {
        overloads = [.. overloads, method];
        single = overloads.Length == 1 ? method : null;
    }

    // The only overload, when there is one: the hot case of a call is decided on it alone.
    private LuaMethod? single;

    /// <summary>
    /// The C function entry for the function as its forms stand: the one its only form's generator wrote, which
    /// hands every call that is not its form's own to <see cref="Invoke"/> (forms added later among them), or the
    /// usual one.
    /// </summary>
    public delegate* unmanaged<IntPtr, IntPtr, int> Entry =>
        single is { BuiltEntry: var built } && built != null ? built : &LuaEntries.Method;

    public int Invoke(IntPtr l)
    {
        LuaState s = State;
        int top = s.Api.gettop(l);
        if (single is { NumbersOnly: true } only && top == only.Max)
        {
            // The hot case: one form taking only numbers; each argument is checked as it is read.
            try
            {
                return only.CallChecked(s, l, top);
            }
            catch (LuaArgumentMismatch)
            {
                s.Api.pushstring(l, ErrorText);
                return -1;
            }
        }
        LuaMethod[] all = overloads;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < all.Length; k++)
            {
                LuaMethod m = all[k];
                int argc = top - m.SelfCount;
                bool countFits = pass == 0 ? argc == m.Max : argc >= m.Min && argc < m.Max;
                if (!countFits)
                {
                    continue;
                }
                if (m.SelfCount == 1 && !s.HoldsInstanceOf(l, 1, m.Declaring))
                {
                    continue;
                }
                if (m.ArgumentsMatch(s, l, argc))
                {
                    return m.Call(s, l, argc);
                }
            }
        }
        s.Api.pushstring(l, ErrorText);
        return -1;
    }
}
