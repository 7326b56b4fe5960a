/*
 * Reflects on a behaviour type once to learn which per-frame methods it replaces, then answers
 * from a cache shared under one lock.
 */
using System.Reflection;

namespace Zanvoria.Engine;

/// <summary>Which frame hooks a behaviour type overrides, so the loop calls only those (found once per type).</summary>
internal readonly record struct HookSet(bool FixedUpdate, bool Update, bool LateUpdate)
{
    private static readonly Dictionary<Type, HookSet> Cache = new();

    public static HookSet Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out HookSet set))
            {
                set = new HookSet(Overrides(type, "FixedUpdate"), Overrides(type, "Update"), Overrides(type, "LateUpdate"));
                Cache[type] = set;
            }
            return set;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            Type.EmptyTypes);
        // The first test rejects a method that merely shares the name or hides it with "new"; the
        // second rejects the version inherited unchanged from Behaviour. An override in an
        // intermediate class still counts.
        return info != null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour)
            && info.DeclaringType != typeof(Behaviour);
    }
}
