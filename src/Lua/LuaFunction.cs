namespace Zanvoria.Lua;

/// <summary>
/// A reference to a script function. Calls run in a protected call with a traceback; a script error
/// comes out as a <see cref="LuaException"/>. Only the state's own thread may call.
/// </summary>
public sealed unsafe partial class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>Calls the function and returns all its results as native values.</summary>
    public object?[] Call(params object?[] args) => State.CallReference(this, args);

    /// <summary>Calls the function and ignores its results.</summary>
    public void Invoke()
    {
        LuaState s = BeginCall();
        s.CallDroppingResults(s.MainThread, 0);
    }

    /// <summary>This function as a native callable of the delegate type <typeparamref name="T"/>.</summary>
    public T ToDelegate<T>()
        where T : Delegate => (T)LuaDelegates.Create(typeof(T), this);

    public override string ToString() => "function ref " + Reference;
}
