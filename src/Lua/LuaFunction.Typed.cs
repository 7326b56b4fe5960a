namespace Zanvoria.Lua;

/// <summary>Typed calls that move numbers, booleans and int64 values without boxing.</summary>
public sealed unsafe partial class LuaFunction
{
    /// <summary>Calls with one argument and reads the first result as <typeparamref name="TResult"/>.</summary>
    public TResult Call<T1, TResult>(T1 a)
    {
        LuaState s = State;
        s.CheckThread();
        IntPtr l = s.MainThread;
        ThrowIfReleased();
        int top = s.Api.gettop(l);
        s.PushTraceback(l);
        Push(l);
        LuaConvert.Push(s, l, a);
        return s.CallTyped<TResult>(l, top, 1);
    }

    /// <summary>Calls with two arguments and reads the first result as <typeparamref name="TResult"/>.</summary>
    public TResult Call<T1, T2, TResult>(T1 a, T2 b)
    {
        LuaState s = State;
        s.CheckThread();
        IntPtr l = s.MainThread;
        ThrowIfReleased();
        int top = s.Api.gettop(l);
        s.PushTraceback(l);
        Push(l);
        LuaConvert.Push(s, l, a);
        LuaConvert.Push(s, l, b);
        return s.CallTyped<TResult>(l, top, 2);
    }

    /// <summary>Calls with three arguments and reads the first result as <typeparamref name="TResult"/>.</summary>
    public TResult Call<T1, T2, T3, TResult>(T1 a, T2 b, T3 c)
    {
        LuaState s = State;
        s.CheckThread();
        IntPtr l = s.MainThread;
        ThrowIfReleased();
        int top = s.Api.gettop(l);
        s.PushTraceback(l);
        Push(l);
        LuaConvert.Push(s, l, a);
        LuaConvert.Push(s, l, b);
        LuaConvert.Push(s, l, c);
        return s.CallTyped<TResult>(l, top, 3);
    }

    /// <summary>Calls with one argument and drops the results.</summary>
    public void Invoke<T1>(T1 a)
    {
        LuaState s = State;
        s.CheckThread();
        IntPtr l = s.MainThread;
        ThrowIfReleased();
        int top = s.Api.gettop(l);
        s.PushTraceback(l);
        Push(l);
        LuaConvert.Push(s, l, a);
        s.CallDroppingResults(l, top, 1);
    }

    /// <summary>Calls with two arguments and drops the results.</summary>
    public void Invoke<T1, T2>(T1 a, T2 b)
    {
        LuaState s = State;
        s.CheckThread();
        IntPtr l = s.MainThread;
        ThrowIfReleased();
        int top = s.Api.gettop(l);
        s.PushTraceback(l);
        Push(l);
        LuaConvert.Push(s, l, a);
        LuaConvert.Push(s, l, b);
        s.CallDroppingResults(l, top, 2);
    }

    /// <summary>Calls with three arguments and drops the results.</summary>
    public void Invoke<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        LuaState s = State;
        s.CheckThread();
        IntPtr l = s.MainThread;
        ThrowIfReleased();
        int top = s.Api.gettop(l);
        s.PushTraceback(l);
        Push(l);
        LuaConvert.Push(s, l, a);
        LuaConvert.Push(s, l, b);
        LuaConvert.Push(s, l, c);
        s.CallDroppingResults(l, top, 3);
    }
}
