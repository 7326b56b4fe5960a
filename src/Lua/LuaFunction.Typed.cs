using System.Runtime.CompilerServices;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>Typed calls that move numbers, booleans and int64 values without boxing.</summary>
public sealed unsafe partial class LuaFunction
{
    /// <summary>Checks the state and this reference, then pushes the message handler and the function.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private LuaState BeginCall()
    {
        LuaState s = State;
        s.CheckThread();
        ThrowIfReleasedInOpenState();
        IntPtr l = s.MainThread;
        s.PushTraceback(l);
        s.Api.rawgeti(l, LuaApi.RegistryIndex, Reference);
        return s;
    }

    /// <summary>Calls with one argument and reads the first result as <typeparamref name="TResult"/>.</summary>
    public TResult Call<T1, TResult>(T1 a)
    {
        LuaState s = BeginCall();
        IntPtr l = s.MainThread;
        LuaConvert.Push(s, l, a);
        return s.CallTyped<TResult>(l, 1);
    }

    /// <summary>Calls with two arguments and reads the first result as <typeparamref name="TResult"/>.</summary>
    public TResult Call<T1, T2, TResult>(T1 a, T2 b)
    {
        LuaState s = BeginCall();
        IntPtr l = s.MainThread;
        LuaConvert.Push(s, l, a);
        LuaConvert.Push(s, l, b);
        return s.CallTyped<TResult>(l, 2);
    }

    /// <summary>Calls with three arguments and reads the first result as <typeparamref name="TResult"/>.</summary>
    public TResult Call<T1, T2, T3, TResult>(T1 a, T2 b, T3 c)
    {
        LuaState s = BeginCall();
        IntPtr l = s.MainThread;
        LuaConvert.Push(s, l, a);
        LuaConvert.Push(s, l, b);
        LuaConvert.Push(s, l, c);
        return s.CallTyped<TResult>(l, 3);
    }

    /// <summary>Calls with one argument and drops the results.</summary>
    public void Invoke<T1>(T1 a)
    {
        LuaState s = BeginCall();
        IntPtr l = s.MainThread;
        LuaConvert.Push(s, l, a);
        s.CallDroppingResults(l, 1);
    }

    /// <summary>Calls with two arguments and drops the results.</summary>
    public void Invoke<T1, T2>(T1 a, T2 b)
    {
        LuaState s = BeginCall();
        IntPtr l = s.MainThread;
        LuaConvert.Push(s, l, a);
        LuaConvert.Push(s, l, b);
        s.CallDroppingResults(l, 2);
    }

    /// <summary>Calls with three arguments and drops the results.</summary>
    public void Invoke<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        LuaState s = BeginCall();
        IntPtr l = s.MainThread;
        LuaConvert.Push(s, l, a);
        LuaConvert.Push(s, l, b);
        LuaConvert.Push(s, l, c);
        s.CallDroppingResults(l, 3);
    }
}
