using Zanvoria.Engine;

namespace ZanClient.Platform;

/// <summary>
/// The activity that hosts the client, as the desktop stands in for it: the methods it offers are
/// registered by the program that hosts the client. A call of a method it does not offer is reported
/// and does nothing, since a desktop has none of the phone's own methods.
/// </summary>
public sealed class HostActivity
{
    private readonly Dictionary<string, Action<object?[]>> methods = new(StringComparer.Ordinal);

    /// <summary>The activity of this process.</summary>
    public static HostActivity Current { get; } = new();

    /// <summary>Offers <paramref name="body"/> as the method <paramref name="methodName"/>; a later registration replaces it.</summary>
    public void Register(string methodName, Action<object?[]> body) => methods[methodName] = body;

    public void Unregister(string methodName) => methods.Remove(methodName);

    /// <summary>Calls an instance method with those arguments; its failure is logged with the method's name.</summary>
    public void Call(string methodName, object?[] args)
    {
        if (!methods.TryGetValue(methodName, out Action<object?[]>? body))
        {
            Log.Warning($"CallNativeMethod {methodName}: the hosting activity has no such method; nothing was called.");
            return;
        }
        try
        {
            body(args);
        }
        catch (Exception e)
        {
            Log.Exception(e, "CallNativeMethod " + methodName);
        }
    }
}
