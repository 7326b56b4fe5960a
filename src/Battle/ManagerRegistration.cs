using System.Reflection;
using ZanClient.Manager;

namespace ZanBattle;

/// <summary>
/// Registers the battle's view managers with the client's registry and initialises them, units first, then
/// bullets (whose pools need the configuration's bullet list), then the view manager, which creates the logic root.
/// </summary>
internal static class ManagerRegistration
{
    public static void RegisterBattleManagers()
    {
        Register<NPCManager>().Initialize();
        Register<BulletManager>().Initialize();
        Register<BattleViewManager>().Initialize();
    }

    private static T Register<T>() where T : BaseManager, new()
    {
        if (BaseBehaviour.GetManager<T>() is { } registered)
        {
            return registered;
        }
        // The registry offers no public registration yet; its own one is used until it does.
        MethodInfo add = typeof(BaseBehaviour).GetMethod("AddManager", BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes)!;
        return (T)add.MakeGenericMethod(typeof(T)).Invoke(null, null)!;
    }
}
