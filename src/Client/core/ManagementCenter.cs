using ZanClient.Manager;

/// <summary>Registry facade for code that does not derive from <see cref="BaseBehaviour"/>, and for scripts.</summary>
public sealed partial class ManagementCenter
{
    public static T? GetManager<T>() where T : class
    {
        if (typeof(T) == typeof(ConfigManager))
        {
            return BaseBehaviour.configMgr as T;
        }
        if (typeof(T) == typeof(TableManager))
        {
            return BaseBehaviour.tableMgr as T;
        }
        return BaseBehaviour.GetManager<T>();
    }

    /// <summary>Registers a manager the client's registry does not make (see <see cref="BaseBehaviour.RegisterManager{T}"/>).</summary>
    public static T RegisterManager<T>() where T : BaseManager, new() => BaseBehaviour.RegisterManager<T>();

    public static BaseManager? GetManager(string managerName) => BaseBehaviour.GetManager(managerName);

    public static BaseObject? GetExtManager(string managerName) => BaseBehaviour.GetExtManager(managerName);
}
