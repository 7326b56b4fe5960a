using ZanClient.Define;
using ZanClient.Logic.Manager;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;

namespace ZanClient.Manager;

/// <summary>
/// Where a battle meets the screen: owns and steps the battle-logic root, and turns the battle events on the event
/// bus into work on the unit views or into script calls (BattleViewManager.Handlers.cs), answering the animated ones
/// with their sender's event id. A handler's failure is logged and never leaves the bus.
/// </summary>
public partial class BattleViewManager : BaseManager
{
    private LogicManager? logicMgr;

    /// <summary>Creates and starts the logic root, switches the frame step on and listens to the battle events.</summary>
    public override void Initialize()
    {
        logicMgr = new LogicManager(Util.CameraHalfWidth());
        logicMgr.Initialize();
        isOnUpdate = true;
        EventBus bus = EventBus.Global;
        bus.AddListener<Data.GameEventData>(EventNames.EvNpcSpawn, ev => Guard(EventNames.EvNpcSpawn, ev, OnNpcSpawn));
        bus.AddListener<Data.GameEventData>(EventNames.EvNpcSkillAttack, ev => Guard(EventNames.EvNpcSkillAttack, ev, OnNpcSkillAttack));
        bus.AddListener<long>(EventNames.EvNpcDeath, id => Guard(EventNames.EvNpcDeath, id, OnNpcDeath));
        bus.AddListener<System.Numerics.Vector2, float>(EventNames.EvMoveCamera, (pos, time) => Guard(EventNames.EvMoveCamera, () => OnMoveCamera(pos, time)));
        bus.AddListener<uint, Action>(EventNames.EvEnterScene, (mapId, done) => Guard(EventNames.EvEnterScene, () => OnEnterScene(mapId, done)));
        bus.AddListener<Data.GameEventData>(EventNames.EvEnterDungeon, ev => Guard(EventNames.EvEnterDungeon, ev, OnEnterDungeon));
        bus.AddListener<Data.GameEventData>(EventNames.EvBattleStart, ev => Guard(EventNames.EvBattleStart, ev, OnBattleStart));
        bus.AddListener<Data.GameEventData>(EventNames.EvBattleEnd, ev => Guard(EventNames.EvBattleEnd, ev, OnBattleEnd));
        bus.AddListener<long>(EventNames.EvChooseNpc, id => Guard(EventNames.EvChooseNpc, id, OnChooseNpc));
        bus.AddListener<Data.GameEventData>(EventNames.EvNpcMove, ev => Guard(EventNames.EvNpcMove, ev, OnNpcMove));
        bus.AddListener<long, Data.FaceDir>(EventNames.EvNpcFaceDir, (id, dir) => Guard(EventNames.EvNpcFaceDir, () => OnNpcFaceDir(id, dir)));
        bus.AddListener<Data.GameEventData>(EventNames.EvNpcShow, ev => Guard(EventNames.EvNpcShow, ev, OnNpcShow));
        bus.AddListener<uint, uint, uint>(EventNames.EvShowDialog, (story, page, dlg) => Guard(EventNames.EvShowDialog, () => OnShowDialog(story, page, dlg)));
    }

    public override void OnUpdate(float deltaTime) => EventBus.Global.Raise(EventNames.EvLogicUpdate, deltaTime);

    private static void Guard<T>(string eventName, T arg, Action<T> handler)
    {
        try
        {
            handler(arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, "BattleViewManager: handling \"" + eventName + "\"");
        }
    }

    private static void Guard(string eventName, Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Log.Exception(e, "BattleViewManager: handling \"" + eventName + "\"");
        }
    }
}
