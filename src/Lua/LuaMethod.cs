using System.Reflection;

namespace Zanvoria.Lua;

/// <summary>
/// One native overload with the argument checks that select it. Its thunk is compiled on the overload's first
/// call, so registering a class costs no compilation for members the game never calls.
/// </summary>
internal sealed unsafe class LuaMethod
{
    private readonly MethodBase method;
    private readonly bool numbersOnly;
    private LuaThunk? thunk;
    private LuaThunk? checkedThunk;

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
    }

    public Type[] Types { get; }

    public ArgKind[] Kinds { get; }

    public int Min { get; }

    public int Max { get; }

    /// <summary>1 for an instance method, whose object is the first Lua argument.</summary>
    public int SelfCount { get; }

    public Type Declaring { get; }

    public LuaThunk Thunk => thunk ??= LuaThunkCompiler.Method(method);

    /// <summary>For numbers-only forms: a thunk that checks its arguments as it reads them.</summary>
    public LuaThunk? CheckedThunk => numbersOnly ? checkedThunk ??= LuaThunkCompiler.Method(method, checkNumbers: true) : null;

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
