using System.Globalization;
using System.Reflection;

namespace Zanvoria.Engine;

public sealed partial class GameObject
{
    private const BindingFlags MessageReceivers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every behaviour of this object that has one, public or
    /// not, as an animation event or a message does: a method of one parameter gets <paramref name="value"/> (a
    /// number converted to the parameter's number type; nothing for a parameter that takes null), a method of none is called without it. A receiver that
    /// fails is logged and the others still run. True when at least one method was called; with none, an error is
    /// logged when <paramref name="requireReceiver"/> holds. An inactive or destroyed object receives nothing.
    /// </summary>
    public bool SendMessage(string methodName, object? value = null, bool requireReceiver = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (!IsAlive || !activeInHierarchy)
        {
            return false;
        }
        bool received = false;
        foreach (Component component in components.ToArray())
        {
            if (component is not Behaviour behaviour || !component.IsAlive)
            {
                continue;
            }
            if (Receiver(behaviour.GetType(), methodName, value) is not { } method)
            {
                continue;
            }
            received = true;
            object?[] arguments = method.GetParameters().Length == 0 ? [] : [Argument(value, method.GetParameters()[0].ParameterType)];
            try
            {
                method.Invoke(behaviour, arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Log.Exception(e.InnerException, $"{behaviour.GetType().Name}.{methodName} on '{name}'");
            }
        }
        if (!received && requireReceiver)
        {
            Log.Error($"SendMessage {methodName} on '{name}' has no receiver");
        }
        return received;
    }

    /// <summary>The type's method of that name that takes the value (one parameter) or nothing; the one-parameter form first.</summary>
    private static MethodInfo? Receiver(Type type, string methodName, object? value)
    {
        MethodInfo? none = null;
        for (Type? at = type; at != null && at != typeof(Behaviour); at = at.BaseType)
        {
            foreach (MethodInfo method in at.GetMethods(MessageReceivers | BindingFlags.DeclaredOnly))
            {
                if (method.Name != methodName || method.IsGenericMethodDefinition)
                {
                    continue;
                }
                ParameterInfo[] parameters = method.GetParameters();
                if (parameters.Length == 1 && Accepts(parameters[0].ParameterType, value))
                {
                    return method;
                }
                if (parameters.Length == 0)
                {
                    none ??= method;
                }
            }
        }
        return none;
    }

    private static bool Accepts(Type parameter, object? value) =>
        value == null
            ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null
            : parameter.IsInstanceOfType(value) || (IsNumber(parameter) && IsNumber(value.GetType()));

    private static object? Argument(object? value, Type parameter) =>
        value == null || parameter.IsInstanceOfType(value) ? value : Convert.ChangeType(value, parameter, CultureInfo.InvariantCulture);

    private static bool IsNumber(Type type) =>
        type.IsPrimitive && type != typeof(bool) && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr);
}
