using ZanClient.Component.FSM;
using ZanClient.Data;
using Zanvoria.Engine;

namespace ZanClient.Logic.FSM.TurnBaseState;

/// <summary>A unit's death: entering the state takes the unit out of the battle and frees its formation slot.</summary>
public class TDeathState : FsmState
{
    public NPCData? myNpcData;
    public FsmVar<long>? mynpcId;
    public NpcFSM? npcFsm;

    public override void Initialize()
    {
        base.Initialize();
        npcFsm = NpcStateMachine.Of(this);
    }

    public override void Enter()
    {
        base.Enter();
        var machine = npcFsm ?? NpcStateMachine.Of(this);
        mynpcId = machine.GetVar<long>("mynpcId");
        if (mynpcId == null)
        {
            Log.Warning($"{machine.MachineName} entered death without a \"mynpcId\" variable; no unit is removed.");
            return;
        }
        myNpcData = npcDataMgr?.GetNpcData(mynpcId.value);
        Log.Colored(mynpcId.value + " enter Death...", Color.red);
        DoNpcDeath();
    }

    public override void Execute()
    {
        base.Execute();
        Log.Info("DeathState.Execute");
    }

    public override void Exit()
    {
        base.Exit();
        Log.Error("DeathState.Exit");
    }

    private void DoNpcDeath()
    {
        if (myNpcData == null)
        {
            Log.Warning($"Unit {mynpcId!.value} died but is not in the battle; nothing to remove.");
            return;
        }
        // Emptying the unit's own machine means no Exit runs, and this state never executes after the death.
        myNpcData.fsm?.RemoveAllStates();
        myNpcData.fsm = null;
        npcDataMgr?.RemoveNpcData(myNpcData.npcid);
        EmbattleType slotType = myNpcData.npcType == NpcType.Hero ? EmbattleType.Left : EmbattleType.Right;
        embattlePosMgr?.PushbackItem(slotType, myNpcData.position);
    }
}
