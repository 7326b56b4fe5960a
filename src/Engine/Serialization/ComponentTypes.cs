using System.Reflection;

namespace Zanvoria.Engine.Serialization;

/// <summary>
/// Component types by the names scenes and templates use: the full name, or the plain class name when
/// only one registered type has it. The engine's own components are known; other assemblies add theirs.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    static ComponentTypes()
    {
        RegisterAssembly(typeof(Component).Assembly);
    }

    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        lock (Gate)
        {
            string fullName = type.FullName ?? type.Name;
            if (ByFullName.TryAdd(fullName, type))
            {
                if (!ByShortName.TryGetValue(type.Name, out List<Type>? list))
                {
                    list = new List<Type>();
                    ByShortName[type.Name] = list;
                }
                list.Add(type);
            }
        }
    }

    /// <summary>Registers every concrete public or internal component type of the assembly (once per assembly).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Scanned.Add(assembly))
            {
                return;
            }
        }
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, t => t != null)!;
        }
        foreach (Type type in types)
        {
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition)
            {
                Register(type);
            }
        }
    }

    /// <summary>The type for a full or plain name; null when unknown or when a plain name is ambiguous.</summary>
    public static Type? Resolve(string name)
    {
        lock (Gate)
        {
            if (ByFullName.TryGetValue(name, out Type? type))
            {
                return type;
            }
            return ByShortName.TryGetValue(name, out List<Type>? list) && list.Count == 1 ? list[0] : null;
        }
    }

    /// <summary>The name written for a type: the plain name when it is unambiguous, else the full name.</summary>
    public static string NameOf(Type type)
    {
        lock (Gate)
        {
            if (!ByFullName.ContainsKey(type.FullName ?? type.Name))
            {
                Register(type);
            }
            return ByShortName.TryGetValue(type.Name, out List<Type>? list) && list.Count == 1 ? type.Name : type.FullName ?? type.Name;
        }
    }
}
