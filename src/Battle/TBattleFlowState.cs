using ZanClient.Component.FSM;

namespace ZanBattle;

/// <summary>The turn-based battle machine's state: each execution moves the battle's flow on by one step.</summary>
public sealed class TBattleFlowState : FsmState
{
    public override void Execute()
    {
        base.Execute();
        (Machine as TurnBattleFSM)?.Flow?.Step();
    }
}
