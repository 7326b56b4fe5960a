using ZanClient.Component.FSM;

namespace Zanvoria.Client.Tests.Logic;

/// <summary>A machine whose states write every hook they run into its journal.</summary>
internal class RecordingMachine : BaseFSM
{
    public readonly List<string> Journal = new();

    /// <summary>Set by a state's Exit: what the machine's change references were at that moment.</summary>
    public (IState? Previous, IState? Next)? SeenDuringExit;
}

internal abstract class RecordingState : FsmState
{
    private RecordingMachine Owner => (RecordingMachine)Machine!;

    private string Name => GetType().Name;

    public override void Initialize()
    {
        base.Initialize();
        Owner.Journal.Add(Name + ".Initialize");
    }

    public override void Enter()
    {
        base.Enter();
        Owner.Journal.Add(Name + ".Enter");
    }

    public override void Execute()
    {
        base.Execute();
        Owner.Journal.Add(Name + ".Execute");
    }

    public override void Exit()
    {
        base.Exit();
        Owner.Journal.Add(Name + ".Exit");
        Owner.SeenDuringExit = (Owner.PreviousState, Owner.NextState);
    }
}

internal sealed class StateA : RecordingState
{
}

internal sealed class StateB : RecordingState
{
}

internal sealed class StateC : RecordingState
{
}

/// <summary>Adds A, B and C and starts in A, as a derived machine configures itself.</summary>
internal sealed class ThreeStateMachine : RecordingMachine
{
    public override void AddStates()
    {
        AddState<StateA>();
        AddState<StateB>();
        AddState<StateC>();
        SetInitialState<StateA>();
    }
}

/// <summary>Counts every change of the current state through the virtual accessor.</summary>
internal sealed class WatchingMachine : RecordingMachine
{
    public readonly List<IState?> Changes = new();

    public override IState? CurrentState
    {
        get => base.CurrentState;
        set
        {
            Changes.Add(value);
            base.CurrentState = value;
        }
    }
}
