using System.Reflection;

namespace Zanvoria.Lua;

/// <summary>
/// One native overload with the argument checks that select it. Its thunk is the one its assembly's source
/// generator wrote, called directly; without one, it is compiled on the overload's first call, so registering a
/// class costs no compilation for members the game never calls.
/// </summary>
internal sealed unsafe class LuaMethod
{
    private readonly MethodBase method;
    private readonly bool numbersOnly;
    private LuaThunk? thunk;
    private LuaThunk? checkedThunk;
    private readonly delegate*<LuaState, IntPtr, int, int> built;
    private readonly delegate*<LuaState, IntPtr, int, int> builtChecked;

    /// <summary>
    /// An overload compiled from <paramref name="method"/> when first called, or served by <paramref name="thunk"/>;
    /// with <paramref name="checkNumbers"/>, it also gets a thunk that checks its numbers as it reads them.
    /// </summary>
    public LuaMethod(MethodBase method, bool checkNumbers = false, LuaThunk? thunk = null)
    {
        LuaThunkCompiler.EnsureCallable(method);
        this.method = method;
        this.thunk = thunk;
        numbersOnly = checkNumbers;
        ParameterInfo[] parameters = method.GetParameters();
        Types = parameters.Select(p => p.ParameterType).ToArray();
        Kinds = Types.Select(LuaConvert.KindOf).ToArray();
        Max = parameters.Length;
        Min = parameters.Length;
        while (Min > 0 && parameters[Min - 1].HasDefaultValue)
        {
            Min--;
        }
        SelfCount = method.IsStatic || method is ConstructorInfo ? 0 : 1;
        Declaring = method.DeclaringType!;
        if (thunk == null && LuaGenerated.TryFind(method, Types, out LuaGenerated.Entry generated))
        {
            built = generated.Thunk;
            builtChecked = checkNumbers ? generated.CheckedThunk : null;
            BuiltEntry = checkNumbers ? generated.CEntry : null;
        }
    }

    public Type[] Types { get; }

    public ArgKind[] Kinds { get; }

    public int Min { get; }

    public int Max { get; }

    /// <summary>1 for an instance method, whose object is the first Lua argument.</summary>
    public int SelfCount { get; }

    public Type Declaring { get; }

    /// <summary>The generated C function entry of a function whose only form this is, when there is one.</summary>
    public delegate* unmanaged<IntPtr, IntPtr, int> BuiltEntry { get; }

    /// <summary>Whether this is a numbers-only form, whose checked call reads and checks each argument in one step.</summary>
    public bool NumbersOnly => numbersOnly;

    /// <summary>Reads <paramref name="argc"/> arguments (already matched), calls and pushes the results.</summary>
    public int Call(LuaState s, IntPtr l, int argc) =>
        built != null ? built(s, l, argc) : (thunk ??= LuaThunkCompiler.Method(method))(s, l, argc);

    /// <summary>
    /// For numbers-only forms: reads and checks each argument as it goes, calls and pushes the results; an
    /// argument that is not a number throws <see cref="LuaArgumentMismatch"/>.
    /// </summary>
    public int CallChecked(LuaState s, IntPtr l, int argc) =>
        builtChecked != null ? builtChecked(s, l, argc) : (checkedThunk ??= LuaThunkCompiler.Method(method, checkNumbers: true))(s, l, argc);

    public bool ArgumentsMatch(LuaState s, IntPtr l, int argc)
    {
        int first = SelfCount + 1;
        for (int i = 0; i < argc; i++)
        {
            if (!LuaConvert.Matches(s, l, first + i, Kinds[i], Types[i]))
            {
                return false;
            }
        }
        return true;
    }
}
