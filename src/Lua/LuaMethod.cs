using System.Reflection;

namespace Zanvoria.Lua;

/// <summary>One native overload with its compiled thunk and the argument checks that select it.</summary>
internal sealed unsafe class LuaMethod
{
    public LuaMethod(MethodBase method, LuaThunk thunk, LuaThunk? checkedThunk = null)
    {
        CheckedThunk = checkedThunk;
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
        Thunk = thunk;
    }

    public Type[] Types { get; }

    public ArgKind[] Kinds { get; }

    public int Min { get; }

    public int Max { get; }

    /// <summary>1 for an instance method, whose object is the first Lua argument.</summary>
    public int SelfCount { get; }

    public Type Declaring { get; }

    public LuaThunk Thunk { get; }

    /// <summary>For numbers-only forms: a thunk that checks its arguments as it reads them.</summary>
    public LuaThunk? CheckedThunk { get; }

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
