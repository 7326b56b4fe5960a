using System.Collections.Concurrent;
using Zanvoria.Engine.Serialization;

namespace ZanClient.Scripting;

/// <summary>
/// Native types by the names scripts know them, for <c>typeof</c>: a registered class's script name
/// ("Zanvoria.Engine.UI.Text"), its plain name when only one registered class has it ("Text"), or a
/// component type's name as scenes and templates write it.
/// </summary>
public static class ScriptTypes
{
    private static readonly ConcurrentDictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

    // A plain name that two classes share maps to null: scripts must write the full name then.
    private static readonly ConcurrentDictionary<string, Type?> ByPlainName = new(StringComparer.Ordinal);

    /// <summary>Makes a registered class known; registering the same class again (a new state) changes nothing.</summary>
    public static void Add(Type type, string scriptName)
    {
        ByFullName[scriptName] = type;
        string plain = scriptName[(scriptName.LastIndexOf('.') + 1)..];
        ByPlainName.AddOrUpdate(plain, type, (_, known) => known == type ? known : null);
    }

    /// <summary>The type of that name, or null when no script-visible class or component type has it.</summary>
    public static Type? Find(string name)
    {
        if (ByFullName.TryGetValue(name, out Type? type))
        {
            return type;
        }
        if (ByPlainName.TryGetValue(name, out type) && type != null)
        {
            return type;
        }
        return ComponentTypes.Resolve(name);
    }
}
