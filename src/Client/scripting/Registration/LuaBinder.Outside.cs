using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// Classes from outside the client that scripts may use (the battle set-up's, for one), each with every public
/// member it declares. They are added before the Lua manager starts and registered after the client's own groups.
/// </summary>
public static partial class LuaBinder
{
    private static readonly List<(Type Type, string FullName)> OutsideClasses = new();

    /// <summary>Makes <paramref name="type"/> visible to scripts as <paramref name="fullName"/> in every state bound from now on.</summary>
    public static void AddOutsideClass([LuaBoundType] Type type, string fullName)
    {
        if (!OutsideClasses.Contains((type, fullName)))
        {
            OutsideClasses.Add((type, fullName));
        }
    }

    private static void BindOutside(LuaState lua)
    {
        foreach (var (type, fullName) in OutsideClasses)
        {
            Class(lua, type, fullName).Declared();
        }
    }
}
