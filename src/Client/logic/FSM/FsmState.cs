using ZanClient.Logic;

namespace ZanClient.Component.FSM;

/// <summary>Base of every concrete state; overrides call the base hook first. Created by its machine.</summary>
public class FsmState : LogicBehaviour, IState
{
    public IFSM? Machine { get; set; }

    public override void Initialize()
    {
    }

    public virtual void Enter()
    {
    }

    public virtual void Execute()
    {
    }

    public virtual void Exit()
    {
    }
}
