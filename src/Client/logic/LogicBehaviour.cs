using ZanClient.Logic.FSM;
using ZanClient.Logic.Manager;

namespace ZanClient.Logic;

/// <summary>
/// Base of every battle-logic object: the logic managers, the scene-event handlers and the states. Holds the
/// battle logic's own registry of managers by class name, apart from the client's manager registry.
/// </summary>
public class LogicBehaviour
{
    private static readonly Dictionary<string, LogicBehaviour> logicManagers = new(StringComparer.Ordinal);
    private static EventManager? _eventMgr;
    private static NPCDataManager? _npcDataMgr;
    private static EmbattlePosManager? _embattlePosMgr;
    private static BattleFSM? _battleFsm;

    public static EventManager? eventMgr => _eventMgr ??= GetManager<EventManager>();

    public static NPCDataManager? npcDataMgr => _npcDataMgr ??= GetManager<NPCDataManager>();

    public static EmbattlePosManager? embattlePosMgr => _embattlePosMgr ??= GetManager<EmbattlePosManager>();

    /// <summary>The battle state machine, or null. The battle's set-up creates it and stores it here.</summary>
    protected static BattleFSM? battleFsm
    {
        get => _battleFsm;
        set => _battleFsm = value;
    }

    /// <summary>The registered manager of <typeparamref name="T"/>'s class name, or null.</summary>
    public static T? GetManager<T>() where T : LogicBehaviour =>
        logicManagers.TryGetValue(typeof(T).Name, out var manager) ? manager as T : null;

    /// <summary>Creates a <typeparamref name="T"/> and registers it; a class name registered twice is refused.</summary>
    protected static T AddManager<T>() where T : LogicBehaviour, new()
    {
        var manager = new T();
        AddManager<T>(manager);
        return manager;
    }

    protected static void AddManager<T>(LogicBehaviour obj) where T : LogicBehaviour
    {
        if (!logicManagers.TryAdd(typeof(T).Name, obj))
        {
            throw new InvalidOperationException($"The battle logic already has a {typeof(T).Name}; there is one logic root per process.");
        }
    }

    /// <summary>Empties the registry and its caches, so a test can build a new battle world.</summary>
    internal static void ResetLogicWorld()
    {
        logicManagers.Clear();
        _eventMgr = null;
        _npcDataMgr = null;
        _embattlePosMgr = null;
        _battleFsm = null;
    }

    public virtual void Initialize()
    {
    }

    public virtual void OnUpdate(float deltaTime)
    {
    }
}
