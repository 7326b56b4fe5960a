namespace ZanClient.Component.FSM;

/// <summary>One state of a machine: initialised once, then entered, executed and exited as the machine switches.</summary>
public interface IState
{
    /// <summary>The machine that owns the state.</summary>
    IFSM? Machine { set; }

    void Initialize();

    void Enter();

    void Execute();

    void Exit();
}
