namespace Zanvoria.Lua;

/// <summary>Native callables handed to scripts can be called like functions: <c>callback(...)</c>.</summary>
public sealed partial class LuaState
{
    // The compiled thunks behind these are shared by all states.
    private readonly Dictionary<Type, LuaMethodGroup> invokers = new();

    /// <summary>__call(object, ...): invokes a delegate with the arguments converted to its parameters.</summary>
    internal int CallDelegate(IntPtr l)
    {
        if (!TryGetObject(l, 1, out object? target) || target is not Delegate callable)
        {
            throw new LuaScriptError($"attempt to call a native {(target == null ? "object" : target.GetType().Name)} value");
        }
        if (callable is Action action)
        {
            // The common shape, a completion callback: no conversion at all.
            action();
            return 0;
        }
        Type type = callable.GetType();
        if (!invokers.TryGetValue(type, out LuaMethodGroup? group))
        {
            var invoke = type.GetMethod("Invoke")!;
            group = new LuaMethodGroup(this, type.Name + ".Invoke", constructor: false);
            group.Add(new LuaMethod(invoke));
            invokers[type] = group;
        }
        return group.Invoke(l);
    }
}
