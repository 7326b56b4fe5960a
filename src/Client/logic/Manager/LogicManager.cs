using System.Globalization;
using ZanClient.Define;
using Zanvoria.Engine.Events;

namespace ZanClient.Logic.Manager;

/// <summary>The root of the battle logic: registers the logic managers and steps them on every "LogicUpdate".</summary>
public class LogicManager : LogicBehaviour
{
    /// <summary><paramref name="vars"/>[0] is the camera's half view width in world units.</summary>
    public LogicManager(params object[] vars)
    {
        if (vars.Length == 0)
        {
            throw new ArgumentException("LogicManager needs the camera's half view width as its first argument.", nameof(vars));
        }
        LogicConst.Viewport_Margin = Convert.ToSingle(vars[0], CultureInfo.InvariantCulture);
    }

    public override void Initialize()
    {
        AddManager<EventManager>();
        AddManager<NPCDataManager>();
        AddManager<EmbattlePosManager>();
        AddManager<LogicManager>(this);
        eventMgr!.Initialize();
        EventBus.Global.AddListener<float>(EventNames.EvLogicUpdate, OnUpdate);
    }

    /// <summary>One logic step: every unit's machine, then the battle machine when there is one.</summary>
    public override void OnUpdate(float deltaTime)
    {
        npcDataMgr?.OnUpdate(deltaTime);
        battleFsm?.OnUpdate(deltaTime);
    }
}
