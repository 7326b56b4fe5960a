namespace ZanClient.Component.FSM;

/// <summary>A store of named values of any type.</summary>
public class FsmVariable
{
    public readonly Dictionary<string, object?> fsmVars = new(StringComparer.Ordinal);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing what was there.</summary>
    public void SetVar<T>(string key, T value) => fsmVars[key] = value;

    /// <summary>The entry under <paramref name="varName"/> as a <typeparamref name="T"/>, or null when it is absent or of another type.</summary>
    public T? GetVar<T>(string varName) where T : class =>
        fsmVars.TryGetValue(varName, out var entry) ? entry as T : null;
}
