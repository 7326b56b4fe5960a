using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Zanvoria.Lua;

/// <summary>
/// Wraps script functions as native callables of any delegate type (Action, Action&lt;T…&gt;,
/// Func&lt;…&gt;, predicates, comparers, the engine's and packages' callback types). The wrapper for
/// a delegate type is compiled once; invoking it calls the function with the arguments converted
/// and converts the first result to the delegate's return type.
/// </summary>
internal static class LuaDelegates
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();
    private static readonly MethodInfo CallMethod = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Call), [typeof(object[])])!;
    private static readonly MethodInfo[] InvokeMethods = typeof(LuaFunction).GetMethods()
        .Where(m => m.Name == nameof(LuaFunction.Invoke))
        .OrderBy(m => m.GetParameters().Length)
        .ToArray();
    private static readonly MethodInfo ResultMethod = typeof(LuaDelegates).GetMethod(nameof(Result), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Delegate Create(Type delegateType, LuaFunction function) =>
        Factories.GetOrAdd(delegateType, Build)(function);

    private static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")
            ?? throw new ArgumentException($"{delegateType} is not a delegate type", nameof(delegateType));
        ParameterInfo[] parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef))
        {
            throw new NotSupportedException($"a script function cannot stand for {delegateType}: it has by-reference parameters");
        }
        ParameterExpression function = Expression.Parameter(typeof(LuaFunction), "function");
        ParameterExpression[] args = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        Expression body;
        if (invoke.ReturnType == typeof(void) && args.Length < InvokeMethods.Length
            && parameters.All(p => !p.ParameterType.IsPointer && !p.ParameterType.IsByRefLike))
        {
            // A callable with nothing to give back passes its arguments as they are and reads no results: a call
            // (a timer's or an event's, every frame) allocates nothing.
            MethodInfo method = args.Length == 0 ? InvokeMethods[0] : InvokeMethods[args.Length].MakeGenericMethod(parameters.Select(p => p.ParameterType).ToArray());
            body = Expression.Call(function, method, args);
        }
        else
        {
            Expression call = Expression.Call(
                function,
                CallMethod,
                Expression.NewArrayInit(typeof(object), args.Select(a => Expression.Convert(a, typeof(object)))));
            body = invoke.ReturnType == typeof(void)
                ? call
                : Expression.Call(ResultMethod.MakeGenericMethod(invoke.ReturnType), call);
        }
        LambdaExpression inner = Expression.Lambda(delegateType, body, args);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }

    /// <summary>The first result as <typeparamref name="T"/>: numbers convert to the numeric type, nil is default.</summary>
    private static T Result<T>(object?[] results)
    {
        object? value = results.Length > 0 ? results[0] : null;
        for (int i = 1; i < results.Length; i++)
        {
            (results[i] as LuaReference)?.Dispose();
        }
        if (value is T typed)
        {
            return typed;
        }
        if (value == null)
        {
            return default!;
        }
        Type target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target.IsEnum && value is double d)
        {
            return (T)Enum.ToObject(target, (long)d);
        }
        if (value is IConvertible && (target.IsPrimitive || target == typeof(decimal) || target == typeof(string)))
        {
            return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new InvalidCastException($"the script function returned {value.GetType().Name} where {typeof(T).Name} was expected");
    }
}
