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

    private static T Register<T>() where T : BaseManager, new() =>
        ManagementCenter.GetManager<T>() ?? ManagementCenter.RegisterManager<T>();
}
