using ZanClient.Component;
using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Engine;

/// <summary>
/// Holds the two static registries of the process and the typed getters over them.
/// Base of every manager and of the helpers that need the getters.
/// </summary>
public abstract partial class BaseBehaviour
{
    private static readonly Dictionary<string, BaseManager> Managers = new();
    private static readonly List<BaseManager> ManagerOrder = new();
    private static readonly Dictionary<string, BaseObject> ExtManagers = new();
    private static readonly List<BaseObject> ExtManagerOrder = new();

    private static T AddManager<T>() where T : BaseManager, new()
    {
        var manager = new T();
        Managers.Add(typeof(T).Name, manager);
        ManagerOrder.Add(manager);
        return manager;
    }

    private static void AddExtManager(string name, BaseObject manager)
    {
        ExtManagers.Add(name, manager);
        ExtManagerOrder.Add(manager);
    }

    /// <summary>
    /// Adds a manager the registry does not make itself (the battle view manager, the bullet manager, the unit
    /// registry) after the registry's own, so the frame pass updates it in that order. The caller runs its
    /// <c>Initialize</c>. A second registration of the same class is refused.
    /// </summary>
    public static T RegisterManager<T>() where T : BaseManager, new()
    {
        if (Managers.ContainsKey(typeof(T).Name))
        {
            throw new InvalidOperationException(
                $"The manager '{typeof(T).Name}' is already registered; fetch it with GetManager<{typeof(T).Name}>() instead of registering it again.");
        }
        return AddManager<T>();
    }

    public static T? GetManager<T>() where T : class
    {
        return Managers.TryGetValue(typeof(T).Name, out var manager) ? manager as T : null;
    }

    public static BaseManager? GetManager(string managerName)
    {
        return Managers.TryGetValue(managerName, out var manager) ? manager : null;
    }

    public static BaseObject? GetExtManager(string componentName)
    {
        return ExtManagers.TryGetValue(componentName, out var manager) ? manager : null;
    }

    /// <summary>How often a manager that fails every frame is reported again after its first, fully logged, failure.</summary>
    internal const int RepeatedFailureReport = 1000;

    // Failures per manager, so one that fails every frame is logged in full once and then only counted.
    private static readonly Dictionary<object, int> UpdateFailures = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The frame pass: flagged managers in registration order, then flagged extension managers. A manager whose
    /// step fails is logged and the pass goes on with the next one, so one fault does not stop the others.
    /// </summary>
    public static void OnUpdate(float deltaTime)
    {
        // Indexed loops over the order lists: no enumerator allocation in the frame pass.
        for (int i = 0; i < ManagerOrder.Count; i++)
        {
            var manager = ManagerOrder[i];
            if (manager.isOnUpdate)
            {
                try
                {
                    manager.OnUpdate(deltaTime);
                }
                catch (Exception e)
                {
                    ReportUpdateFailure(manager, e);
                }
            }
        }
        for (int i = 0; i < ExtManagerOrder.Count; i++)
        {
            var manager = ExtManagerOrder[i];
            if (manager.isOnUpdate)
            {
                try
                {
                    manager.OnUpdate(deltaTime);
                }
                catch (Exception e)
                {
                    ReportUpdateFailure(manager, e);
                }
            }
        }
    }

    private static void ReportUpdateFailure(object manager, Exception e)
    {
        UpdateFailures.TryGetValue(manager, out int failures);
        UpdateFailures[manager] = ++failures;
        string name = manager.GetType().Name;
        if (failures == 1)
        {
            Log.Exception(e, name + ".OnUpdate failed");
        }
        else if (failures % RepeatedFailureReport == 0)
        {
            Log.Error($"{name}.OnUpdate failed {failures} times, last: {e.GetType().Name}: {e.Message.Split('\n')[0]}");
        }
    }

    /// <summary>Builds the registries; called once, by the entry component.</summary>
    public static void Initialize()
    {
        InitGameSettings();
        InitManager();
        InitExtManager();
        InitComponent();
    }

    /// <summary>Empties both registries and the getters' caches, so a test can start a process afresh.</summary>
    internal static void ResetRegistries()
    {
        Managers.Clear();
        ManagerOrder.Clear();
        ExtManagers.Clear();
        ExtManagerOrder.Clear();
        UpdateFailures.Clear();
        ClearGetterCaches();
        ManagementCenter.ClearCaches();
        CTimer.ResetInstance();
    }

    private static void InitGameSettings()
    {
        GameSettings? settings = Util.LoadGameSettings();
        if (settings == null)
        {
            return;
        }
        AppConst.LogMode = settings.logMode;
        AppConst.DebugMode = settings.debugMode;
        AppConst.GameFrameRate = settings.GameFrameRate;
        AppConst.UpdateMode = settings.updateMode;
        AppConst.NetworkMode = settings.networkMode;
        AppConst.LuaByteMode = settings.luaByteMode;
        AppConst.ShowFps = settings.showFps;
    }

    private static void InitComponent()
    {
        GameObject? mainGame = GameObject.Find("/MainGame");
        if (mainGame == null)
        {
            return;
        }
        mainGame.AddComponent<CObjectFollow>();
        if (AppConst.ShowFps)
        {
            mainGame.AddComponent<CFPSDisplay>();
        }
    }

    private static void InitManager()
    {
        AddManager<GameManager>();
        AddManager<SoundManager>();
        AddManager<NetworkManager>();
        AddManager<ResourceManager>();
        AddManager<ObjectManager>();
        AddManager<HandlerManager>();
        AddManager<ExtractManager>();
        AddManager<EffectManager>();
        AddManager<LuaManager>();
        AddManager<UpdateManager>();
        AddManager<ShaderManager>();
        AddManager<FontManager>();
    }

    private static void InitExtManager()
    {
        AddExtManager("TimerManager", timerMgr);
        AddExtManager("ConfigManager", configMgr);
        AddExtManager("TableManager", tableMgr);
        AddExtManager("SdkManager", sdkManager);
        AddExtManager("NativeCallManager", nativeCallManager);
    }
}
