using ZanClient.Component.FSM;
using ZanClient.Logic.Manager;

namespace ZanClient.Logic.FSM;

/// <summary>Base of the battle machines: the switch that runs every battle and the lock over the units' data.</summary>
public class GameFSM : BaseFSM
{
    /// <summary>The battle is running; while it is false the battle machine does nothing.</summary>
    protected static bool bRunning;

    /// <summary>Held by the regeneration pass; any other thread that touches unit health or energy takes it too.</summary>
    protected static readonly object mLock = new();

    protected static NPCDataManager? npcDataMgr => LogicBehaviour.npcDataMgr;
}
