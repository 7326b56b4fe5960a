using ZanClient.Component.FSM;
using ZanClient.Logic.FSM;

namespace ZanClient.Logic.FSM.TurnBaseState;

/// <summary>A unit waiting for its turn.</summary>
public class TIdleState : FsmState
{
    public NpcFSM? npcFsm;

    public override void Enter()
    {
        base.Enter();
        npcFsm = Machine as NpcFSM;
    }
}
